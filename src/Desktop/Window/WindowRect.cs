using System.Globalization;

namespace Canvasbeat.Desktop.Window;

/// <summary>
/// Where the window was and how big, stored as "x,y,width,height" under "window_rect", with
/// "window_fullscreen" beside it.
/// </summary>
public readonly record struct WindowRect(int X, int Y, int Width, int Height)
{
    public const string KEY_WINDOW_RECT = "window_rect";
    public const string KEY_WINDOW_FULLSCREEN = "window_fullscreen";
    public const int MinSide = 200;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{X},{Y},{Width},{Height}");

    /// <summary>The stored text read back; null for anything else (an old or hand-edited value is ignored).</summary>
    public static WindowRect? Parse(string? text)
    {
        var parts = (text ?? "").Split(',');
        if (parts.Length != 4) return null;
        var n = new int[4];
        for (var i = 0; i < 4; i++)
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i])) return null;
        return n[2] >= MinSide && n[3] >= MinSide ? new WindowRect(n[0], n[1], n[2], n[3]) : null;
    }

    /// <summary>
    /// The rect to open with on these screens: no larger than the screen it is on, and moved back onto
    /// it when a monitor has gone (its position is dropped, the size kept, when no screen shows enough of it).
    /// </summary>
    public WindowRect FitOn(IReadOnlyList<WindowRect> monitors)
    {
        if (monitors.Count == 0) return this;
        const int visible = 64; // enough of the title bar to grab it
        var r = this;
        var home = monitors.FirstOrDefault(m =>
            r.X + visible <= m.X + m.Width && r.X + r.Width - visible >= m.X && r.Y >= m.Y - visible / 2 && r.Y + visible <= m.Y + m.Height);
        var on = home == default ? monitors[0] : home;
        var w = Math.Clamp(Width, MinSide, Math.Max(MinSide, on.Width));
        var h = Math.Clamp(Height, MinSide, Math.Max(MinSide, on.Height));
        if (home == default) return new WindowRect(on.X + (on.Width - w) / 2, on.Y + (on.Height - h) / 2, w, h);
        var x = Math.Clamp(X, on.X, Math.Max(on.X, on.X + on.Width - w));
        var y = Math.Clamp(Y, on.Y, Math.Max(on.Y, on.Y + on.Height - h));
        return new WindowRect(x, y, w, h);
    }
}
