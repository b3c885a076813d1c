using Canvasbeat.Files;

namespace Canvasbeat.Content.Catalogue;

/// <summary>
/// The hidden work folders of imports in songs/ (".import-…"). Each import holds an exclusive lock on
/// its folder's lock file (".import-….lock") for as long as it runs, so a folder whose lock can be taken
/// belongs to no running import: it was left by one that was killed and can go.
/// </summary>
public static class ImportLeftovers
{
    public const string Prefix = ".import-";
    public const string LockSuffix = ".lock";

    /// <summary>A new work folder's name and its lock, taken before the folder exists so that no cleaner can take it for a leftover.</summary>
    public static (string Folder, FileStream Lock) Begin(string songs)
    {
        var folder = Path.Combine(songs, $"{Prefix}{Guid.NewGuid():N}");
        return (folder, OwnerLock.TakeNew(folder + LockSuffix));
    }

    /// <summary>Removes the work folder, then its lock file as the lock is released (the import has finished or failed).</summary>
    public static void End(string folder, FileStream held)
    {
        Delete(folder);
        held.Dispose();
    }

    /// <summary>Removes every work folder and lock file that no running import holds; returns how many folders went.</summary>
    public static int Clean(string songs)
    {
        if (!Directory.Exists(songs)) return 0;
        var removed = 0;
        string[] entries;
        try { entries = Directory.GetFileSystemEntries(songs, Prefix + "*"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        foreach (var entry in entries)
        {
            if (entry.EndsWith(LockSuffix, StringComparison.Ordinal) || !Directory.Exists(entry)) continue;
            // On Windows a killed import's lock file went with its process: the folder alone tells it is a leftover.
            using (var held = OwnerLock.TryTake(entry + LockSuffix, FileMode.OpenOrCreate, removeOnRelease: true))
            {
                if (held == null) continue; // a running import holds it
                Delete(entry);
            }
            removed++;
        }
        // Lock files whose folder has gone (an import killed before it made the folder, or after moving it).
        // A minute's grace covers an import between creating its lock file and locking it.
        foreach (var entry in entries.Where(e => e.EndsWith(LockSuffix, StringComparison.Ordinal) && !Directory.Exists(e[..^LockSuffix.Length])
            && File.GetLastWriteTimeUtc(e) < DateTime.UtcNow.AddMinutes(-1)))
            OwnerLock.TryRemove(entry);
        return removed;
    }

    private static void Delete(string folder)
    {
        try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
