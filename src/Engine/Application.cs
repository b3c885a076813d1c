namespace Canvasbeat.Engine;

/// <summary>The running application, for game code: whether its window has the focus, and asking it to quit.</summary>
public static class Application
{
    public static bool isFocused => GameHost.Current.Input.WindowFocused;

    /// <summary>Ends the frame loop after this frame; settings are flushed on the way out.</summary>
    public static void Quit() => GameHost.Current.Input.QuitRequested = true;
}
