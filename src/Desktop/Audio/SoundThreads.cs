using System.Runtime.InteropServices;

namespace Canvasbeat.Desktop.Audio;

/// <summary>
/// Lets the threads that keep the sound going run ahead of ordinary work on Linux: the sound library's
/// device thread (the server's buffer holds a few tens of milliseconds, so a thread kept waiting that long
/// by a busy machine leaves a gap) gets a real-time slot where the system allows one, and so does the
/// feeder, one step below it: the device waits on the library's lock while the feeder refills a stream, so
/// a feeder put aside by ordinary work while it holds the lock would stall the device. Each falls back to a
/// raised priority, and where the system refuses that too, runs as before.
/// </summary>
internal static partial class SoundThreads
{
    private const int SchedRoundRobin = 2;
    private const int PrioProcess = 0;
    /// <summary>Low among real-time priorities, as sound servers give their clients.</summary>
    private const int RealTimePriority = 5;
    /// <summary>The niceness sound servers give their own threads.</summary>
    private const int RaisedNice = -11;

    [StructLayout(LayoutKind.Sequential)]
    private struct SchedParam { public int Priority; }

    [LibraryImport("libc.so.6", EntryPoint = "sched_setscheduler", SetLastError = true)]
    private static partial int SetScheduler(int tid, int policy, in SchedParam param);

    [LibraryImport("libc.so.6", EntryPoint = "setpriority", SetLastError = true)]
    private static partial int SetPriority(int which, int who, int nice);

    [LibraryImport("libc.so.6", EntryPoint = "gettid")]
    private static partial int GetTid();

    [LibraryImport("libc.so.6", EntryPoint = "pthread_self")]
    private static partial nint PthreadSelf();

    [LibraryImport("libc.so.6", EntryPoint = "pthread_setname_np", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetName(nint thread, string name);

    /// <summary>What the device's thread is called: a thread takes the name of the one that starts it.</summary>
    public const string DeviceThreadName = "sound device";

    /// <summary>
    /// Runs <paramref name="open"/> (which starts the sound library's device thread) under a name of its own,
    /// so that the thread it starts can be told from any other, then gives that thread a real-time slot or
    /// else a raised priority. Whether one was raised.
    /// </summary>
    public static bool OpenRaised(Action open)
    {
        if (!OperatingSystem.IsLinux() || ReadName(GetTidSafe()) is not { } own)
        {
            open();
            return false;
        }
        var self = GetTid();
        Call(() => SetName(PthreadSelf(), DeviceThreadName) == 0);
        try { open(); }
        finally { Call(() => SetName(PthreadSelf(), own) == 0); }
        var raised = false;
        foreach (var id in Threads())
            if (id != self && ReadName(id) == DeviceThreadName) raised |= Raise(id, RealTimePriority);
        return raised;
    }

    private static int GetTidSafe()
    {
        try { return GetTid(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }

    private static string? ReadName(int id)
    {
        if (id == 0) return null;
        try { return File.ReadAllText($"/proc/self/task/{id}/comm").TrimEnd('\n'); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static IEnumerable<int> Threads()
    {
        var ids = new List<int>();
        try
        {
            foreach (var dir in Directory.EnumerateDirectories("/proc/self/task"))
                if (int.TryParse(Path.GetFileName(dir), out var id)) ids.Add(id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return ids;
    }

    /// <summary>The calling thread (the feeder: it sleeps between short refills) gets a real-time slot below the device's, else a raised priority.</summary>
    public static bool RaiseThisThread() => OperatingSystem.IsLinux() && Call(() => Raise(GetTid(), RealTimePriority - 1));

    private static bool Raise(int id, int priority) =>
        Call(() => SetScheduler(id, SchedRoundRobin, new SchedParam { Priority = priority }) == 0
                   || SetPriority(PrioProcess, id, RaisedNice) == 0);

    private static bool Call(Func<bool> call)
    {
        try { return call(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}
