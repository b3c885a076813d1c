namespace Canvasbeat.Files;

/// <summary>
/// An exclusive lock (flock on Linux and macOS, a sharing lock on Windows) that the process doing a piece of work
/// holds on a file for as long as it runs. The system drops it when the process ends, however it ends, so a lock
/// that can be taken tells that the work's files were left behind by a process that is gone.
/// </summary>
public static class OwnerLock
{
    /// <summary>Takes the lock on <paramref name="path"/>; null when a running process holds it (or it cannot be opened).</summary>
    public static FileStream? TryTake(string path, FileMode mode)
    {
        try { return new FileStream(path, mode, FileAccess.ReadWrite, FileShare.None); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
