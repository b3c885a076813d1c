using System.Runtime.InteropServices;

namespace Canvasbeat.Desktop.Window;

/// <summary>
/// Starts raylib's window library before raylib does. raylib carries on after a failed start and crashes, and an
/// X server can turn the library's connection away for a moment even after the display check got through: here a
/// refused start is tried again and then named. raylib's start then finds the library running and goes on.
/// </summary>
internal static unsafe class WindowLibraryStart
{
    private const int Attempts = 5;
    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(200);
    private static (IntPtr Init, IntPtr LastError)? s_functions;

    /// <summary>
    /// Null once the library runs, or when it cannot be reached (raylib then starts it as before); else what it
    /// said on its last refusal.
    /// </summary>
    public static string? Problem()
    {
        // Found once: a test run opens many windows in one process.
        if (s_functions is not var (init, lastError))
        {
            try
            {
                init = RaylibInternals.Find("glfwInit");
                lastError = init == IntPtr.Zero ? IntPtr.Zero : RaylibInternals.Find("glfwGetError");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or FormatException or InvalidOperationException)
            {
                init = lastError = IntPtr.Zero;
            }
            s_functions = (init, lastError);
        }
        if (init == IntPtr.Zero) return null;
        string? said = null;
        for (var attempt = 1; ; attempt++)
        {
            // A failed start leaves the library as it was before, so it can simply be started again.
            if (((delegate* unmanaged<int>)init)() != 0) return null;
            if (lastError != IntPtr.Zero)
            {
                byte* description = null;
                ((delegate* unmanaged<byte**, int>)lastError)(&description);
                if (description != null) said = Marshal.PtrToStringUTF8((IntPtr)description);
            }
            if (attempt == Attempts) return said ?? "the window library did not start";
            Thread.Sleep(RetryPause);
        }
    }
}
