using System.Runtime.InteropServices;
using Canvasbeat.App.Play;
using Canvasbeat.Desktop;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Engine.Platform;
using Canvasbeat.Engine.Scenes;
using Canvasbeat.Engine.Storage;
using Canvasbeat.Engine.Timing;
using Canvasbeat.Engine.UI;

namespace Canvasbeat.App;

/// <summary>
/// A game in the window or headless: the data folder (held by this game alone) and its log, the app environment
/// (platform, settings, assets), the host composed by <see cref="GameComposition"/>, the widgets' draw lists, and
/// then the window or the headless loop.
/// </summary>
public sealed class GameLauncher(PlayOptions options, LaunchOptions launch)
{
    public const double HeadlessFrameSeconds = 1.0 / 60;

    public PlayOptions Options => options;

    /// <summary>The platform the game believes it runs on: --platform, else the machine's.</summary>
    public RuntimePlatform Platform { get; } = options.Platform ?? PlatformInfo.Detect();

    /// <summary>The platform, data folder, settings and assets, once <see cref="Run"/> has prepared them.</summary>
    public AppEnvironment? Environment { get; private set; }

    /// <summary>Runs before each frame's input is taken; when set, the window's mouse is not read (the autoplayer's finger).</summary>
    public Action<GameHost>? BeforeFrame { get; set; }

    /// <summary>The widgets of a loaded scene as draw commands; by default the engine's widgets.</summary>
    public Func<GameHost, Scene, UiDrawList?> UiFor { get; set; } = (host, scene) => UiSystem.Of(host).BuildDrawList(scene);

    /// <summary>What draws over every scene: the overlay layer (the SDK stand-ins' video and banner).</summary>
    public Func<GameHost, UiDrawList?>? OverlayFor { get; set; } = UiOverlays.BuildDrawList;

    /// <summary>Adds a layer drawn over whatever the overlay draws already (null: nothing to draw this frame).</summary>
    public void DrawOver(Func<GameHost, UiDrawList?> layer)
    {
        var under = OverlayFor;
        OverlayFor = host =>
        {
            var below = under?.Invoke(host);
            if (layer(host) is not { } top) return below;
            if (below == null) return top;
            below.Commands.AddRange(top.Commands);
            return below;
        };
    }

    /// <summary>Files the player dropped onto the window, told on the main thread.</summary>
    public Action<GameHost, string[]>? OnFilesDropped { get; set; }

    /// <summary>Runs when the game stops, window or headless, before anything is unloaded.</summary>
    public Action<GameHost>? OnQuit { get; set; }

    /// <summary>Whether the command has a form without the window, which a missing display then suggests.</summary>
    public bool CanRunHeadless { get; init; } = true;

    /// <summary>Plays until the player quits or the frame limit; the exit code.</summary>
    public int Run()
    {
        string dataFolder;
        var folders = AppFolders.Find(options.DataDir);
        try { dataFolder = DataFolder.Prepare(folders.Data); }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine("[error] " + e.Message);
            return 1;
        }

        // One game per data folder: a second one would write the same settings and log.
        DataFolderLock folderLock;
        try { folderLock = DataFolderLock.Take(dataFolder); }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine("[error] " + e.Message);
            return 1;
        }
        using var heldLock = folderLock;
        using var log = new Log(dataFolder);
        Environment = AppEnvironment.Open(Platform, dataFolder, folders.Assets, log);
        using var host = new GameHost(options.Headless ? new SteppedClock() : new MonotonicClock(), log);
        using var timing = OpenTimingLog();
        if (options.TimingLog != null && timing == null) return 1;
        if (timing != null) host.Services.Add(timing);
        host.Screen.width = options.Width;
        host.Screen.height = options.Height;
        log.Info($"Data folder: {dataFolder}; platform {(int)Platform} ({Platform})");
        var game = GameComposition.Compose(host, Environment, launch with { Headless = options.Headless });
        host.Scenes.LoadSceneAsync(game.FirstScene);
        // Ctrl+C or a polite kill ends the game like the close button, so the settings are flushed.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOn(host, Environment.Settings, () => game.ExitCode));
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOn(host, Environment.Settings, () => game.ExitCode));
        var code = options.Headless ? RunHeadless(host) : RunWindow(host);
        return code != 0 ? code : game.ExitCode;
    }

    private TimingLog? OpenTimingLog()
    {
        if (options.TimingLog is not { } path) return null;
        try { return new TimingLog(Path.GetFullPath(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[error] Cannot write the timing log {path}: {e.Message}");
            return null;
        }
    }

    private static Action<PosixSignalContext> QuitOn(GameHost host, SettingsStore settings, Func<int> exitCode) => signal =>
    {
        signal.Cancel = true;
        host.Input.QuitRequested = true;
        QuitDeadline.Start(host, settings, exitCode);
    };

    /// <summary>The player's settings reach the disk however the game ends.</summary>
    private void Quit(GameHost host)
    {
        try { OnQuit?.Invoke(host); }
        finally
        {
            try { Environment?.Settings.Save(); }
            catch (SettingsStoreException e) { host.Log.Error(e.Message); }
        }
    }

    private int RunHeadless(GameHost host)
    {
        try
        {
            // Without a frame limit the game runs until it asks to quit.
            for (var frame = 0; options.Frames is not { } n || frame < n; frame++)
            {
                if (host.Input.QuitRequested) break;
                BeforeFrame?.Invoke(host);
                host.Step(1, HeadlessFrameSeconds);
            }
        }
        finally { Quit(host); }
        return 0;
    }

    private int RunWindow(GameHost host)
    {
        DesktopWindow window;
        try
        {
            window = DesktopWindow.Open(host, new DesktopOptions
            {
                Width = options.Width,
                Height = options.Height,
                Frames = options.Frames,
                ScreenshotPath = options.Screenshot is { } s ? Path.GetFullPath(s) : null,
                FeedInput = BeforeFrame is { } before ? _ => before(host) : null,
                Placement = Environment?.Settings,
                KeepSize = options.SizeGiven,
                FilesDropped = OnFilesDropped is { } dropped ? files => dropped(host, files) : null,
            });
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine("[error] " + e.Message + (CanRunHeadless ? " Use --headless to run without one." : ""));
            return 1;
        }
        using (window)
        {
            window.Renderer.UiProvider = scene => UiFor(host, scene);
            if (OverlayFor is { } overlay) window.Renderer.OverlayProvider = () => overlay(host);
            try { window.Run(() => Quit(host)); }
            catch (ScreenshotException e)
            {
                Console.Error.WriteLine("[error] " + e.Message);
                return 1;
            }
        }
        return 0;
    }
}
