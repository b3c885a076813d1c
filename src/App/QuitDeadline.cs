using System.Runtime.InteropServices;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Storage;

namespace Canvasbeat.App;

/// <summary>
/// A quit asked for by a signal ends the process within <see cref="Grace"/> whatever the window system does. A window
/// server that has stopped answering holds the main thread inside its calls, and with it the data folder's lock; past
/// the grace the settings are saved from here and the process ends at once, without the exit handlers that would
/// wait on that server too.
/// </summary>
internal static partial class QuitDeadline
{
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(2);
    private static int s_started;

    public static void Start(GameHost host, SettingsStore? settings, Func<int> exitCode)
    {
        if (Interlocked.Exchange(ref s_started, 1) == 1) return;
        new Thread(() =>
        {
            Thread.Sleep(Grace);
            host.Log.Warning($"The game did not end within {Grace.TotalSeconds:0} s of being asked to quit (the window system is not answering); ending it now");
            // The store's own lock waits out a save the main thread may be in the middle of.
            try { settings?.Save(); }
            catch (SettingsStoreException e) { host.Log.Error(e.Message); }
            host.Log.Dispose();
            Console.Error.Flush();
            Exit(exitCode());
        })
        { IsBackground = true, Name = "quit deadline" }.Start();
    }

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void Exit(int status);
}
