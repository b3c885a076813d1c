namespace Canvasbeat.Files;

/// <summary>
/// An outside file that is not read: missing, not a regular file, over its limit, or not readable. The message is
/// "{what} {reason}" (what names the file as the caller's user knows it); the reason alone reads after any subject.
/// </summary>
public sealed class FileRefusedException(string path, string what, string reason, bool missing = false)
    : IOException($"{what} {reason}")
{
    public string FilePath { get; } = path;

    /// <summary>"is a FIFO, not a regular file", "is missing", "is 5242880 bytes; at most 1 MB are read", ...</summary>
    public string Reason { get; } = reason;

    /// <summary>Nothing is at the path, or a link leads nowhere.</summary>
    public bool Missing { get; } = missing;
}
