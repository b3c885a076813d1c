using System.Runtime.InteropServices;

namespace Canvasbeat.Desktop;

/// <summary>
/// Checks that the X display can carry the game's window before raylib tries: raylib does not survive a failed
/// window start (it goes on without a graphics context and crashes), so a display it cannot use is named here.
/// </summary>
internal static partial class X11Display
{
    /// <summary>A display that is still starting (or busy) may refuse a connection for a moment.</summary>
    private const int OpenAttempts = 5;
    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(200);
    /// <summary>An 8-bit (palette) display has no visual for the game's colour context; 16-bit works.</summary>
    public const int MinDepth = 16;

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultDepth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    /// <summary>Our connection while the window opens: an X server that loses its last client resets, and turns away whoever connects meanwhile.</summary>
    private static IntPtr s_held;

    /// <summary>
    /// Null when the display opens and can show an OpenGL window, else why not. On success the connection is held
    /// until <see cref="Release"/>, once the window library has connected on its own.
    /// </summary>
    public static string? Problem()
    {
        Release();
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "there is no display (DISPLAY is not set)";
        try
        {
            var display = Open();
            if (display == IntPtr.Zero) return $"the display {name} cannot be opened (it refused the connection or is not running)";
            try
            {
                if (XQueryExtension(display, "GLX", out _, out _, out _) == 0)
                    return $"the display {name} has no OpenGL support (the GLX extension is missing)";
                var depth = XDefaultDepth(display, XDefaultScreen(display));
                if (depth < MinDepth) return $"the display {name} has {depth}-bit colour; the game needs at least {MinDepth}-bit colour";
                (s_held, display) = (display, IntPtr.Zero);
                return null;
            }
            finally
            {
                if (display != IntPtr.Zero) XCloseDisplay(display);
            }
        }
        catch (DllNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
    }

    /// <summary>Closes the connection <see cref="Problem"/> held, if any.</summary>
    public static void Release()
    {
        if (s_held == IntPtr.Zero) return;
        XCloseDisplay(s_held);
        s_held = IntPtr.Zero;
    }

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glGetString(uint name);

    private const uint GL_VERSION = 0x1F02;

    /// <summary>True when the window's OpenGL context is current (GL answers with its version); true as well when libGL cannot be asked.</summary>
    public static bool HasGlContext()
    {
        try { return glGetString(GL_VERSION) != IntPtr.Zero; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return true; }
    }

    private static IntPtr Open()
    {
        for (var attempt = 1; ; attempt++)
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display != IntPtr.Zero || attempt == OpenAttempts) return display;
            Thread.Sleep(RetryPause);
        }
    }
}
