using Canvasbeat.Files;

namespace Canvasbeat.Analysis.Import;

/// <summary>
/// An exclusive lock file in songs/, held by an import from reading the catalogue to moving its folder
/// into place, so two imports at once cannot choose the same id or folder. The file stays: deleting it
/// on release would let a waiting import lock the old file while a third locks a new one.
/// </summary>
public static class SongsLock
{
    public const string FileName = ".import.lock";
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(3);

    public static FileStream Take(string songs) => Take(songs, Patience);

    public static FileStream Take(string songs, TimeSpan patience)
    {
        var path = Path.Combine(songs, FileName);
        if (LockLink.Problem(path) is { } link) throw new ImportException($"the import lock cannot be taken: {link}");
        var until = DateTime.UtcNow + patience;
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (DateTime.UtcNow < until)
            {
                Thread.Sleep(50);
            }
            catch (IOException)
            {
                throw new ImportException($"another import is writing into {songs} (its lock {path} is held); try again when it has finished");
            }
        }
    }
}
