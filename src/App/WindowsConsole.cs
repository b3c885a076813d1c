using System.Runtime.InteropServices;

namespace Canvasbeat.App;

/// <summary>
/// The Windows build is a window program: a double-click opens no console window. Started from a console,
/// it has no output of its own until it joins that console; output that was sent to a file or a pipe
/// arrives already connected and is left alone.
/// </summary>
internal static class WindowsConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutputHandle = -11;
    private const int StdErrorHandle = -12;

    public static void JoinParentConsole()
    {
        if (!OperatingSystem.IsWindows()) return;
        if (GetStdHandle(StdOutputHandle) != 0 || GetStdHandle(StdErrorHandle) != 0) return;
        // Fails where there is no parent console (Explorer): the game then simply runs without one.
        AttachConsole(AttachParentProcess);
    }

    [DllImport("kernel32.dll", SetLastError = true)]
    private static extern bool AttachConsole(int processId);

    [DllImport("kernel32.dll")]
    private static extern nint GetStdHandle(int handle);
}
