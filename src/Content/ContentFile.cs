using Canvasbeat.Files;

namespace Canvasbeat.Content;

/// <summary>
/// A song's files and the song list are read only as regular files within their limits; a file refused is a
/// fault in the song like any other, reported in the same one line.
/// </summary>
public static class ContentFile
{
    /// <exception cref="ContentException">The file is missing, not a regular file, over the limit, or unreadable.</exception>
    public static byte[] ReadAll(string path, long limit, string what)
    {
        try { return RegularFile.ReadAll(path, limit, what); }
        catch (FileRefusedException e) { throw new ContentException(e.Message); }
    }

    /// <summary>The file's size, once it is known to be a regular file within the limit.</summary>
    /// <exception cref="ContentException">The file is missing, not a regular file, or over the limit.</exception>
    public static long Check(string path, long limit, string what)
    {
        try { return RegularFile.Check(path, limit, what); }
        catch (FileRefusedException e) { throw new ContentException(e.Message); }
    }

    /// <summary>The file's size, once the device says it is a regular file within the limit; the file is not opened.</summary>
    /// <exception cref="ContentException">The file is missing, not a regular file, or over the limit.</exception>
    public static long Look(string path, long limit, string what)
    {
        try { return RegularFile.Look(path, limit, what); }
        catch (FileRefusedException e) { throw new ContentException(e.Message); }
    }
}
