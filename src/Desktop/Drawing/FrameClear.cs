using System.Runtime.InteropServices;
using Raylib_cs;

namespace Canvasbeat.Desktop.Drawing;

/// <summary>
/// Clears the frame's colour, depth and stencil in one call. raylib clears colour and depth only; on a
/// depth buffer that shares its words with a stencil, that keeps every stencil byte by reading and writing
/// each word back, which a software renderer pays for on every sample of every frame (as much as a fifth
/// of a frame's work here). Clearing the stencil too, which nothing draws with, makes it one plain fill.
/// Where the system's GL library does not give its clear, raylib's own is used.
/// </summary>
internal static unsafe class FrameClear
{
    private const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;

    private static readonly delegate* unmanaged<uint, void> s_glClear = Find();

    /// <summary>Whether the one-call clear is in use; otherwise raylib clears colour and depth.</summary>
    public static bool Whole => s_glClear != null;

    public static void Clear(Raylib_cs.Color color)
    {
        if (s_glClear == null)
        {
            Raylib.ClearBackground(color);
            return;
        }
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        s_glClear(ColorBit | DepthBit | StencilBit);
    }

    // glClear is GL 1.0: every system's GL library exports it, and it draws into the context made current
    // on this thread, the window's.
    private static delegate* unmanaged<uint, void> Find()
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libOpenGL.so.0", "libGLESv2.so.2"];
        foreach (var name in libraries)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var clear))
                return (delegate* unmanaged<uint, void>)clear;
        return null;
    }
}
