/*
 * Problem asks the driver by doing: it makes a small window, sets a pixel format on its device
 * context, makes an OpenGL context current there and reads the version string, which Describe
 * parses and compares with the needed version. Each step needs the one before it, so the first
 * refusal ends the check. A returned string is a message naming the problem; null lets the start
 * go on. No state is kept between calls, and the window, device context and OpenGL context are
 * given back before Problem returns.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Canvasbeat.Desktop;

/// <summary>
/// Checks on Windows that the graphics driver offers OpenGL 3.3 before raylib tries: raylib does not survive a
/// context it cannot make (it goes on and crashes inside the driver), so the missing version is named here. A
/// throwaway window gets a plain context, whose version is the highest the driver has.
/// </summary>
internal static unsafe partial class WglCheck
{
    public const int NeededMajor = 3, NeededMinor = 3;

    private const uint WS_POPUP = 0x80000000;
    private const uint PFD_DRAW_TO_WINDOW = 4, PFD_SUPPORT_OPENGL = 0x20, PFD_DOUBLEBUFFER = 1;
    private const uint GL_VERSION = 0x1F02;

    /// <summary>
    /// Field order and widths must match the native PIXELFORMATDESCRIPTOR, 40 bytes in all, since
    /// GDI reads it through a raw pointer.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct PixelFormatDescriptor
    {
        public ushort Size, Version;
        public uint Flags;
        public byte PixelType, ColorBits, RedBits, RedShift, GreenBits, GreenShift, BlueBits, BlueShift, AlphaBits, AlphaShift;
        public byte AccumBits, AccumRedBits, AccumGreenBits, AccumBlueBits, AccumAlphaBits, DepthBits, StencilBits, AuxBuffers;
        public byte LayerType, Reserved;
        public uint LayerMask, VisibleMask, DamageMask;
    }

    [LibraryImport("user32.dll", EntryPoint = "CreateWindowExW", StringMarshalling = StringMarshalling.Utf16)]
    private static partial IntPtr CreateWindow(uint exStyle, string className, string name, uint style, int x, int y, int w, int h,
        IntPtr parent, IntPtr menu, IntPtr instance, IntPtr param);

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool DestroyWindow(IntPtr window);

    [LibraryImport("user32.dll")]
    private static partial IntPtr GetDC(IntPtr window);

    [LibraryImport("user32.dll")]
    private static partial int ReleaseDC(IntPtr window, IntPtr dc);

    [LibraryImport("gdi32.dll")]
    private static partial int ChoosePixelFormat(IntPtr dc, PixelFormatDescriptor* format);

    [LibraryImport("gdi32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetPixelFormat(IntPtr dc, int format, PixelFormatDescriptor* descriptor);

    [LibraryImport("opengl32.dll")]
    private static partial IntPtr wglCreateContext(IntPtr dc);

    [LibraryImport("opengl32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool wglMakeCurrent(IntPtr dc, IntPtr context);

    [LibraryImport("opengl32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool wglDeleteContext(IntPtr context);

    [LibraryImport("opengl32.dll")]
    private static partial IntPtr glGetString(uint name);

    /// <summary>Null when the driver offers OpenGL 3.3 (or cannot be asked), else what it offers.</summary>
    public static string? Problem()
    {
        // STATIC is a window class Windows already provides, so none has to be registered; without
        // WS_VISIBLE the window stays hidden.
        var window = CreateWindow(0, "STATIC", "", WS_POPUP, 0, 0, 16, 16, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
        if (window == IntPtr.Zero) return null;
        var dc = GetDC(window);
        var context = IntPtr.Zero;
        try
        {
            // Fields left out are zero, which for PixelType means RGBA colour.
            var format = new PixelFormatDescriptor
            {
                Size = (ushort)sizeof(PixelFormatDescriptor),
                Version = 1,
                Flags = PFD_DRAW_TO_WINDOW | PFD_SUPPORT_OPENGL | PFD_DOUBLEBUFFER,
                ColorBits = 32,
                DepthBits = 24,
            };
            // The closest format's index counts from 1, so 0 means failure. The format must be set
            // before wglCreateContext, which takes it from the device context.
            var chosen = ChoosePixelFormat(dc, &format);
            if (chosen == 0 || !SetPixelFormat(dc, chosen, &format)) return "the graphics driver offers no OpenGL pixel format";
            context = wglCreateContext(dc);
            // glGetString answers only while a context is current on this thread.
            if (context == IntPtr.Zero || !wglMakeCurrent(dc, context)) return "the graphics driver cannot make an OpenGL context";
            var version = Marshal.PtrToStringUTF8(glGetString(GL_VERSION));
            return Describe(version);
        }
        finally
        {
            // Runs on the early returns too; context is still zero if the pixel format was
            // refused.
            if (context != IntPtr.Zero)
            {
                wglMakeCurrent(IntPtr.Zero, IntPtr.Zero);
                wglDeleteContext(context);
            }
            ReleaseDC(window, dc);
            DestroyWindow(window);
        }
    }

    /// <summary>Null when a GL_VERSION string ("4.5 (Compatibility Profile) Mesa 22.3.6") is 3.3 or later (or unreadable).</summary>
    internal static string? Describe(string? version)
    {
        // "4.5 (Compatibility Profile) Mesa 22.3.6" is cut at the first space to "4.5", then split
        // into 4 and 5; in "4.6.0 ..." the third number is ignored. Null or text without two
        // leading numbers counts as unreadable.
        var numbers = (version ?? "").Split(' ', 2)[0].Split('.');
        if (numbers.Length < 2 || !int.TryParse(numbers[0], NumberStyles.None, CultureInfo.InvariantCulture, out var major)
            || !int.TryParse(numbers[1], NumberStyles.None, CultureInfo.InvariantCulture, out var minor))
            return null;
        // Minor matters only when the majors are equal: 4.0 passes, 3.3 passes, 3.2 and 2.1 get
        // the message.
        if (major > NeededMajor || major == NeededMajor && minor >= NeededMinor) return null;
        return $"the graphics driver offers OpenGL {major}.{minor}; the game needs OpenGL {NeededMajor}.{NeededMinor} (update the graphics driver)";
    }
}
