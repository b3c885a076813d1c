using Canvasbeat.App.Play;
using Canvasbeat.Desktop;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Scenes;
using Canvasbeat.Engine.Storage;
using Canvasbeat.Engine.Timing;
using Canvasbeat.Engine.UI;

namespace Canvasbeat.App;

/// <summary>
/// The one place the game is put together: the data folder, the host, the scenes and the first one
/// to load, the widgets' draw lists, and then the window or the headless loop.
/// </summary>
public sealed class GameLauncher(PlayOptions options)
{
    public const double HeadlessFrameSeconds = 1.0 / 60;

    public PlayOptions Options => options;

    /// <summary>Registers the game's scenes on a new host and returns the name of the first to load.</summary>
    public Func<GameHost, string> RegisterScenes { get; set; } = host =>
    {
        host.Scenes.Registry.Register(PlaceholderScene.Name, PlaceholderScene.Build);
        return PlaceholderScene.Name;
    };

    /// <summary>The widgets of a loaded scene as draw commands.</summary>
    public Func<Scene, UiDrawList?> UiFor { get; set; } = PlaceholderScene.DrawList;

    /// <summary>Runs when the game stops, window or headless: the place to flush the player's settings.</summary>
    public Action<GameHost>? OnQuit { get; set; }

    /// <summary>Plays until the player quits or the frame limit; the exit code.</summary>
    public int Run()
    {
        string dataFolder;
        try { dataFolder = DataFolder.Prepare(DataFolder.Resolve(options.DataDir)); }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }

        using var host = new GameHost(options.Headless ? new SteppedClock() : new MonotonicClock());
        host.Screen.width = options.Width;
        host.Screen.height = options.Height;
        host.Log.Info($"Data folder: {dataFolder}");
        host.Scenes.LoadSceneAsync(RegisterScenes(host));
        return options.Headless ? RunHeadless(host) : RunWindow(host);
    }

    private int RunHeadless(GameHost host)
    {
        try
        {
            // Without a frame limit the game runs until it asks to quit.
            for (var frame = 0; options.Frames is not { } n || frame < n; frame++)
            {
                if (host.Input.QuitRequested) break;
                host.Step(1, HeadlessFrameSeconds);
            }
        }
        finally { OnQuit?.Invoke(host); }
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
            });
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        using (window)
        {
            window.Renderer.UiProvider = UiFor;
            try { window.Run(() => OnQuit?.Invoke(host)); }
            catch (ScreenshotException e)
            {
                Console.Error.WriteLine(e.Message);
                return 1;
            }
        }
        return 0;
    }
}
