using System.Runtime.InteropServices;

namespace Canvasbeat.Engine.Storage;

/// <summary>
/// Replaces a file so that a crash or power loss leaves either the old or the new content, never a mix:
/// write a temporary file in the same folder, flush it to the device, rename it over the target,
/// then flush the folder so the rename itself is on the device.
/// </summary>
internal static class AtomicFile
{
    public const string TempMarker = ".tmp-";

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> content)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temp = TempPathFor(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        SyncFolder(folder);
    }

    /// <summary>A fresh temporary name beside <paramref name="path"/>, so the rename stays on one file system.</summary>
    public static string TempPathFor(string path) =>
        $"{path}{TempMarker}{Environment.ProcessId}-{Guid.NewGuid():N}";

    /// <summary>Removes temporaries that an earlier run left behind when it died mid-write.</summary>
    public static void DeleteLeftoverTemps(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!Directory.Exists(folder)) return;
        try
        {
            foreach (var leftover in Directory.EnumerateFiles(folder, Path.GetFileName(path) + TempMarker + "*"))
                TryDelete(leftover);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>fsync on the folder where the platform allows it (POSIX); elsewhere the rename is left to the OS.</summary>
    public static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            var fd = open(folder, 0 /* O_RDONLY */);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
