using Canvasbeat.Files;

namespace Canvasbeat.App.Library;

/// <summary>
/// Which folder can be the music folder: one that is there and can be read, and that lies apart from the data
/// folder (the songs are written there, so a library inside it would import its own copies). `library DIR` and
/// the settings screen both ask here, so they never disagree.
/// </summary>
public static class MusicFolderRules
{
    /// <summary>The folder's full path, or why it cannot be the music folder in one line (and a null path).</summary>
    /// <param name="named">The folder as the player gave it.</param>
    /// <param name="wholePathOnly">
    /// Typed into the game: a relative name has no working folder the player could know, so only a whole path
    /// (or one from ~) is taken; a command resolves it against its working folder.
    /// </param>
    public static (string? Folder, string? Problem) Check(string named, string dataFolder, bool wholePathOnly = false)
    {
        var folder = Unwrap(named);
        if (folder.Length == 0) return (null, "the music folder has an empty name");
        var shown = Shown(folder);
        folder = Expand(folder);
        if (wholePathOnly && !Path.IsPathFullyQualified(folder))
            return (null, $"{shown}: type the folder's whole path, such as {Path.Combine(Home(), "Music")}");
        string full;
        try { full = Path.GetFullPath(folder); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return (null, $"{shown} is no folder's name"); }
        if (File.Exists(full)) return (null, $"{shown} is a file, not a folder: name the folder that holds the music");
        if (!Directory.Exists(full)) return (null, $"{shown}: no such folder");
        try { using var entries = Directory.EnumerateFileSystemEntries(full).GetEnumerator(); entries.MoveNext(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return (null, $"{shown} cannot be read: {e.Message}"); }
        // Compared with links resolved: a link to the data folder is the data folder.
        var real = FolderPath.Real(full) ?? full;
        var data = Path.GetFullPath(dataFolder);
        var realData = FolderPath.Real(data) ?? data;
        if (FolderPath.IsWithin(realData, real) || FolderPath.IsWithin(real, realData))
            return (null, $"{shown} and the data folder {data} lie inside one another; choose a music folder apart from it");
        return (Path.TrimEndingDirectorySeparator(full) is { Length: > 0 } trimmed ? trimmed : full, null);
    }

    /// <summary>A path as it is pasted: spaces around it, quotes around it, or a file manager's file:// address.</summary>
    private static string Unwrap(string named)
    {
        var text = named.Trim();
        if (text.Length >= 2 && (text[0], text[^1]) is ('"', '"') or ('\'', '\'')) text = text[1..^1].Trim();
        if (text.StartsWith("file://", StringComparison.OrdinalIgnoreCase) && Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.IsFile)
            text = uri.LocalPath;
        return text;
    }

    private static string Expand(string folder) =>
        folder == "~" ? Home()
        : folder.StartsWith("~/", StringComparison.Ordinal) || folder.StartsWith("~\\", StringComparison.Ordinal) ? Path.Combine(Home(), folder[2..])
        : folder;

    private static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    private static string Shown(string folder)
    {
        var escaped = Canvasbeat.Content.Printable.Escape(folder);
        if (escaped.Length <= 120) return escaped;
        var (head, tail) = (57, escaped.Length - 60);
        if (char.IsHighSurrogate(escaped[head - 1])) head--;
        if (char.IsLowSurrogate(escaped[tail])) tail++;
        return escaped[..head] + "…" + escaped[tail..];
    }
}
