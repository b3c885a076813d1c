using System.Runtime.InteropServices;

namespace Canvasbeat.Desktop;

/// <summary>
/// Checks that the X display can be opened before raylib tries: raylib does not survive a failed
/// window start (it goes on without a graphics context and crashes).
/// </summary>
internal static partial class X11Display
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Null when the display opens, else why not.</summary>
    public static string? Problem()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "there is no display (DISPLAY is not set)";
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return $"the display {name} cannot be opened";
            XCloseDisplay(display);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
    }
}
