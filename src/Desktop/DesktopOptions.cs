namespace Canvasbeat.Desktop;

/// <summary>How the window opens and when it stops: <see cref="Frames"/> ends it after that many frames, saving the last to <see cref="ScreenshotPath"/>.</summary>
public sealed record DesktopOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Canvasbeat";
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public int TargetFps { get; init; } = 60;
    /// <summary>Open the sound device; without one the game runs silent on the clock.</summary>
    public bool Sound { get; init; } = true;
    public string? FontPath { get; init; } = Drawing.FontCache.DefaultFontPath;
    /// <summary>Reports the input of each frame instead of the window's mouse and keys (a simulated finger).</summary>
    public Action<Canvasbeat.Engine.InputSystem.InputState>? FeedInput { get; init; }
    /// <summary>Where the window's place, size and full-screen state are remembered; null remembers nothing.</summary>
    public Engine.Storage.SettingsStore? Placement { get; init; }
    /// <summary>The size was asked for (--size): it wins over the remembered one.</summary>
    public bool KeepSize { get; init; }
    /// <summary>Told on the main thread of the files dropped onto the window.</summary>
    public Action<string[]>? FilesDropped { get; init; }
}

/// <summary>The window could not be opened (no display, no graphics driver).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>The screenshot could not be written.</summary>
public sealed class ScreenshotException(string message) : IOException(message);
