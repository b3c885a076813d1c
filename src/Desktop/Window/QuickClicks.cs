using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Canvasbeat.Desktop.Window;

/// <summary>
/// Keeps every left-button press and release the window receives, in order, so a click shorter than a frame
/// (a touchpad tap sends both at once) is still seen: raylib only keeps the button's state at the end of each
/// poll, where such a click leaves nothing. The window library's own button callback is wrapped (the old one
/// still runs); when it cannot be reached, <see cref="Installed"/> stays false and raylib's states are used.
/// </summary>
internal static unsafe class QuickClicks
{
    private const int LeftButton = 0;
    private const int Release = 0;
    private const int Press = 1;

    private static delegate* unmanaged<IntPtr, int, int, int, void> s_previous;
    private static readonly List<(bool Pressed, Vector2 Position)> s_events = new();
    private static IntPtr? s_setCallback;

    /// <summary>Whether the open window's clicks are being kept.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Wraps the open window's button callback; call on the main thread after each window is opened.</summary>
    public static bool Install(Action<string>? log = null)
    {
        Uninstall();
        try
        {
            // Each new window gets raylib's callbacks afresh, so the wrapper is set again; the look-up is done once.
            var setCallback = s_setCallback ??= RaylibInternals.Find("glfwSetMouseButtonCallback");
            if (setCallback == IntPtr.Zero)
            {
                log?.Invoke("Quick clicks: the window library's button callback cannot be reached; clicks are read once a frame.");
                return false;
            }
            var set = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, void>>)setCallback;
            s_previous = set((IntPtr)Raylib.GetWindowHandle(), &OnButton);
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or FormatException or InvalidOperationException)
        {
            s_setCallback = IntPtr.Zero;
            log?.Invoke($"Quick clicks: {e.Message}; clicks are read once a frame.");
            return false;
        }
    }

    /// <summary>Forgets the closed window's clicks; its callbacks went with it.</summary>
    public static void Uninstall()
    {
        Installed = false;
        s_previous = null;
        s_events.Clear();
    }

    /// <summary>The presses (true) and releases (false) of the left button since the last call, oldest first.</summary>
    public static void Drain(List<(bool Pressed, Vector2 Position)> into)
    {
        into.AddRange(s_events);
        s_events.Clear();
    }

    [UnmanagedCallersOnly]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // Runs inside the window library's event poll: nothing may escape into native code.
        try
        {
            if (button == LeftButton && action is Press or Release && s_events.Count < 256)
                s_events.Add((action == Press, Raylib.GetMousePosition()));
        }
        catch (Exception) { }
        if (s_previous != null) s_previous(window, button, action, mods);
    }
}
