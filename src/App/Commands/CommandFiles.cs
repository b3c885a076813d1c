using Canvasbeat.Content;
using Canvasbeat.Files;

namespace Canvasbeat.App.Commands;

/// <summary>
/// The files a command is given: inputs are regular files under a size limit (a FIFO would hang the read, a device
/// would never end), outputs are regular files or new names (a rename over a device or a link replaces it).
/// </summary>
public static class CommandFiles
{
    /// <summary>The same limits as for a song folder's files, so an import never makes a song the game refuses.</summary>
    public const long MaxAudioBytes = ContentLimits.AudioBytes;
    public const long MaxPictureBytes = ContentLimits.PictureBytes;

    /// <summary>The path itself, or a one-line refusal naming <paramref name="what"/>.</summary>
    public static string Input(string command, string what, string path, long limit)
    {
        if (path.Length == 0) throw new UsageException($"{command}: the {what} has an empty name", showUsage: false);
        try { RegularFile.Check(path, limit, path); }
        catch (FileRefusedException e) { throw new UsageException($"{command}: {FileNames.ShownPath(path)}: it {e.Reason}", showUsage: false); }
        return path;
    }

    /// <summary>Refuses an output that is neither a regular file nor a new name; the option names the flag (-o, --plot).</summary>
    public static string Output(string command, string option, string path)
    {
        if (path.Length == 0) throw new UsageException($"{command}: {option} needs a file name, not an empty one", showUsage: false);
        if (OutputRefusal(path) is { } why) throw new UsageException($"{command}: {option} {path}: {why}", showUsage: false);
        return path;
    }

    /// <summary>Null when writing <paramref name="path"/> replaces only a regular file (or creates one).</summary>
    public static string? OutputRefusal(string path) =>
        FileStatus.Of(path, followLinks: false) is { Kind: not FileKind.Regular } status
            ? $"it is {status.Kind.Describe()}; only a regular file or a new name is written"
            : null;
}
