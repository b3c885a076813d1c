/*
 * Copies the paths of dropped files from raylib's native list into managed strings, then frees
 * that list even if copying throws.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Canvasbeat.Desktop.Window;

/// <summary>The files the player dropped onto the window since the last frame.</summary>
internal static unsafe class DroppedFiles
{
    public static string[] Take()
    {
        if (!Raylib.IsFileDropped()) return [];
        var list = Raylib.LoadDroppedFiles();
        try
        {
            var paths = new string[list.Count];
            for (var i = 0; i < list.Count; i++) paths[i] = Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]) ?? "";
            // Null pointers became empty strings above, so the result can be shorter than the
            // native count.
            return paths.Where(p => p.Length > 0).ToArray();
        }
        finally { Raylib.UnloadDroppedFiles(list); }
    }
}
