namespace Canvasbeat.Files;

/// <summary>
/// An exclusive lock (flock on Linux and macOS, a sharing lock on Windows) that the process doing a piece of work
/// holds on a file for as long as it runs. The system drops it when the process ends, however it ends, so a lock
/// that can be taken tells that the work's files were left behind by a process that is gone.
/// </summary>
public static class OwnerLock
{
    /// <summary>
    /// Takes the lock on <paramref name="path"/>; null when a running process holds it (or it cannot be opened). With
    /// <paramref name="removeOnRelease"/> the file goes as the lock is released: Windows deletes no file that is open,
    /// not even by the one deleting it, and between a separate unlock and delete another process could take it.
    /// </summary>
    public static FileStream? TryTake(string path, FileMode mode, bool removeOnRelease = false)
    {
        try { return new FileStream(path, mode, FileAccess.ReadWrite, FileShare.None, 1, removeOnRelease ? FileOptions.DeleteOnClose : FileOptions.None); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Removes <paramref name="path"/> when no running process holds its lock; false when one does (or it cannot go).</summary>
    public static bool TryRemove(string path)
    {
        var held = TryTake(path, FileMode.Open, removeOnRelease: true);
        if (held == null) return false;
        try { held.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return !File.Exists(path);
    }

    /// <summary>
    /// Takes the lock on a new file that goes when the lock is released: when the work is done, and on Windows also
    /// when its process is killed (there the system closes the handle, and with it deletes the file).
    /// </summary>
    public static FileStream TakeNew(string path) =>
        new(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
}
