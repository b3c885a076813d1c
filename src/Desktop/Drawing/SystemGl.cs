using System.Runtime.InteropServices;
using Raylib_cs;

namespace Canvasbeat.Desktop.Drawing;

/// <summary>
/// Two GL 1.0 calls raylib does not give, taken from the system's GL library, which exports them on every
/// desktop system; each draws into the context current on this thread, the window's. Where one is missing
/// the frame does without it: raylib's own clear, no finish.
/// </summary>
internal static unsafe class SystemGl
{
    private const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;

    private static readonly nint s_library = Library();
    private static readonly delegate* unmanaged<uint, void> s_glClear = (delegate* unmanaged<uint, void>)Export("glClear");
    private static readonly delegate* unmanaged<void> s_glFinish = (delegate* unmanaged<void>)Export("glFinish");

    /// <summary>Whether frames are cleared in one call; otherwise raylib clears colour and depth.</summary>
    public static bool ClearsWhole => s_glClear != null;

    /// <summary>
    /// Clears colour, depth and stencil in one call. raylib clears colour and depth only; on a depth buffer
    /// that shares its words with a stencil, that keeps every stencil byte by reading and writing each word
    /// back, which a software renderer pays for on every sample of every frame (as much as a fifth of a
    /// frame's work). Clearing the stencil too, which nothing draws with, makes it one plain fill.
    /// </summary>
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

    /// <summary>Draws what raylib has batched and waits until the frame is drawn, so the swap that follows only shows it.</summary>
    public static void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        if (s_glFinish != null) s_glFinish();
    }

    private static nint Library()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libOpenGL.so.0", "libGLESv2.so.2"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib)) return lib;
        return 0;
    }

    private static nint Export(string name) => s_library != 0 && NativeLibrary.TryGetExport(s_library, name, out var f) ? f : 0;
}
