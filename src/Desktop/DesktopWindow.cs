using Canvasbeat.Desktop.Audio;
using Canvasbeat.Desktop.Drawing;
using Canvasbeat.Engine;
using Raylib_cs;

namespace Canvasbeat.Desktop;

/// <summary>
/// The game in a resizable window: each frame reports the mouse and keys to the host, runs the host's
/// frame and draws when it ends. The close button or the game asking to quit end the loop.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private readonly GameHost m_host;
    private readonly DesktopOptions m_options;
    private readonly SceneRenderer m_renderer;
    private bool m_captureThisFrame;
    private string? m_captureError;
    private bool m_closed;
    private Window.WindowPlacement? m_placement;
    private readonly Window.FramePacer m_pacer;
    private readonly Engine.Logging.TimingLog? m_timing;

    private DesktopWindow(GameHost host, DesktopOptions options)
    {
        m_host = host;
        m_options = options;
        m_renderer = new SceneRenderer(host.Log, options.FontPath);
        m_pacer = new Window.FramePacer(options.TargetFps);
        m_timing = host.Services.TryGet<Engine.Logging.TimingLog>();
        host.FrameEnded += DrawFrame;
    }

    public SceneRenderer Renderer => m_renderer;
    public int FramesRun { get; private set; }

    /// <summary>Opens the window (and the sound device when asked); throws <see cref="WindowUnavailableException"/> when there is no display.</summary>
    public static DesktopWindow Open(GameHost host, DesktopOptions options)
    {
        if (OperatingSystem.IsLinux() && X11Display.Problem() is { } problem)
            throw new WindowUnavailableException($"Cannot open the window: {problem}.");
        try
        {
            if (OperatingSystem.IsLinux() && Window.WindowLibraryStart.Problem() is { } refused)
                throw new WindowUnavailableException($"Cannot open the window on display '{Environment.GetEnvironmentVariable("DISPLAY")}': {refused}.");
            // Windows always has a screen; what it may lack is a driver with the OpenGL the game draws with.
            if (OperatingSystem.IsWindows() && WglCheck.Problem() is { } driver)
                throw new WindowUnavailableException($"Cannot open the window: {driver}.");
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(options.Width, options.Height, options.Title);
        }
        finally
        {
            if (OperatingSystem.IsLinux()) X11Display.Release();
        }
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException(OperatingSystem.IsLinux()
                ? $"Cannot open the window on display '{Environment.GetEnvironmentVariable("DISPLAY")}'."
                : "Cannot open the window: the graphics driver gave no OpenGL 3.3 context.");
        if (OperatingSystem.IsLinux() && !X11Display.HasGlContext())
        {
            Raylib.CloseWindow();
            throw new WindowUnavailableException($"Cannot open the window on display '{Environment.GetEnvironmentVariable("DISPLAY")}': it has no OpenGL context.");
        }
        // The window waits for its frame rate itself, after the swap (see FramePacer).
        Raylib.SetTargetFPS(0);
        // Esc belongs to the game (pause, back, quit on the home screen), not to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(200, 200);
        Window.QuickClicks.Install(host.Log.Info);
        host.Screen.width = Raylib.GetScreenWidth();
        host.Screen.height = Raylib.GetScreenHeight();
        if (options.Sound) host.Audio.UseBackend(RaylibAudioBackend.TryOpen(host.Log));
        var window = new DesktopWindow(host, options);
        if (options.Placement is { } store) (window.m_placement = new Window.WindowPlacement(store)).Restore(options.KeepSize);
        return window;
    }

    /// <summary>Runs frames until the player closes the window, then calls <paramref name="onQuit"/> (to flush settings).</summary>
    public void Run(Action? onQuit = null)
    {
        try
        {
            while (!Raylib.WindowShouldClose() && !m_host.Input.QuitRequested)
            {
                if (m_options.Frames is { } limit && FramesRun >= limit) break;
                if (m_options.FeedInput is { } feed) feed(m_host.Input);
                else InputFeeder.Feed(m_host.Input);
                m_placement?.Update();
                if (m_options.FilesDropped is { } dropped && Window.DroppedFiles.Take() is { Length: > 0 } files) dropped(files);
                m_host.Screen.width = Raylib.GetScreenWidth();
                m_host.Screen.height = Raylib.GetScreenHeight();
                m_captureThisFrame = m_options.ScreenshotPath != null && m_options.Frames is { } n && FramesRun == n - 1;
                m_pacer.FrameStarting();
                m_host.Frame();
                FramesRun++;
                m_pacer.Wait();
            }
        }
        finally
        {
            m_placement?.Remember();
            onQuit?.Invoke();
        }
        if (m_captureError != null) throw new ScreenshotException(m_captureError);
    }

    private string? m_capturePath;

    /// <summary>Saves the next frame drawn to <paramref name="path"/>, for code that runs the host's frames itself (a test stepping the clock).</summary>
    public void CaptureNextFrame(string path) => m_capturePath = path;

    /// <summary>Why the last screenshot could not be saved, or null.</summary>
    public string? CaptureError => m_captureError;

    private void DrawFrame()
    {
        Raylib.BeginDrawing();
        m_renderer.Draw(m_host, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (m_captureThisFrame) Capture(m_options.ScreenshotPath!);
        if (m_capturePath is { } asked)
        {
            m_capturePath = null;
            Capture(asked);
        }
        if (m_pacer.Holds)
        {
            // The frame is drawn to the end first, so that what is left for the swap takes about as long each time.
            SystemGl.Finish();
            m_pacer.HoldSwap();
        }
        Raylib.EndDrawing();
        var shown = m_pacer.Shown();
        m_host.Audio.PresentationLead = m_pacer.Lead;
        m_timing?.FrameShown(m_host, shown, m_pacer.LastLead);
    }

    private void Capture(string path)
    {
        // Read the frame back before it is swapped away.
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        try { Directory.CreateDirectory(Path.GetDirectoryName(full)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_captureError = $"Cannot write the screenshot {full}: {e.Message}";
            return;
        }
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok) m_captureError = $"Cannot write the screenshot {full}.";
    }

    /// <summary>Unloads what was loaded and closes the window.</summary>
    public void Dispose()
    {
        if (m_closed) return;
        m_closed = true;
        m_host.FrameEnded -= DrawFrame;
        m_renderer.Dispose();
        Raylib.CloseWindow();
        Window.QuickClicks.Uninstall();
    }
}
