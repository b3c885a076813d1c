using Canvasbeat.Engine.Storage;
using Raylib_cs;

namespace Canvasbeat.Desktop.Window;

/// <summary>
/// F11 switches between the window and a borderless full screen; the window's place, size and full-screen
/// state are put back at the next launch from the settings store, and recorded when the game ends.
/// </summary>
internal sealed class WindowPlacement(SettingsStore settings)
{
    // The windowed rect to come back to: kept while full screen, where the window covers the monitor.
    private WindowRect m_windowed;

    /// <summary>Right after the window opens: the stored place and size (unless <paramref name="keepSize"/>), then full screen if it was.</summary>
    public void Restore(bool keepSize)
    {
        m_windowed = Current();
        if (!keepSize && WindowRect.Parse(settings.GetString(WindowRect.KEY_WINDOW_RECT, "")) is { } stored)
        {
            var fit = stored.FitOn(Monitors());
            Raylib.SetWindowSize(fit.Width, fit.Height);
            Raylib.SetWindowPosition(fit.X, fit.Y);
            m_windowed = fit;
        }
        if (settings.GetInt(WindowRect.KEY_WINDOW_FULLSCREEN, 0) == 1) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Once a frame, before the game's frame: F11, and the windowed rect as the player leaves it.</summary>
    public void Update()
    {
        var full = FullScreen;
        if (!full) m_windowed = Current();
        if (!Raylib.IsKeyPressed(KeyboardKey.F11)) return;
        Raylib.ToggleBorderlessWindowed();
        if (full)
        {
            // Some window managers forget the size across the switch.
            Raylib.SetWindowSize(m_windowed.Width, m_windowed.Height);
            Raylib.SetWindowPosition(m_windowed.X, m_windowed.Y);
        }
    }

    /// <summary>Puts the placement in the store; the launcher flushes the store as the game ends.</summary>
    public void Remember()
    {
        var full = FullScreen;
        if (!full) m_windowed = Current();
        settings.SetString(WindowRect.KEY_WINDOW_RECT, m_windowed.ToString());
        settings.SetInt(WindowRect.KEY_WINDOW_FULLSCREEN, full ? 1 : 0);
    }

    private static bool FullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    private static WindowRect Current()
    {
        var p = Raylib.GetWindowPosition();
        return new WindowRect((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static List<WindowRect> Monitors()
    {
        var list = new List<WindowRect>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            list.Add(new WindowRect((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }
}
