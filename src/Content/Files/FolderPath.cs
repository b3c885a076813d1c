namespace Canvasbeat.Content.Files;

/// <summary>
/// Names inside a folder with every symbolic link resolved: a name, or a link, that leads out of the
/// folder is refused, so a song folder cannot make the game read other files.
/// </summary>
public static class FolderPath
{
    /// <summary>The real path of a folder (links resolved), or null when it cannot be resolved.</summary>
    public static string? Real(string folder)
    {
        if (string.IsNullOrEmpty(folder) || folder.Contains('\0')) return null;
        if (!OperatingSystem.IsLinux()) return Directory.Exists(folder) ? Path.GetFullPath(folder) : null;
        return Libc.Resolve(folder, out _);
    }

    /// <summary>True when <paramref name="path"/> (already real) is <paramref name="root"/> or lies beneath it.</summary>
    public static bool IsWithin(string path, string root) =>
        path == root || path.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>
    /// The real path of the file <paramref name="name"/> inside <paramref name="realFolder"/>; refused when the name
    /// is unusable or it, or a link on its way, leads outside. A missing file gives its textual path.
    /// </summary>
    public static string Inside(string realFolder, string? name, string what)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ContentException($"song.json names no {what}");
        if (name.Any(char.IsControl)) throw new ContentException($"the {what} name '{Printable.Escape(name)}' holds a control character");
        if (Path.IsPathRooted(name)) throw new ContentException($"the {what} '{name}' is outside the song's folder");
        var joined = Path.GetFullPath(Path.Combine(realFolder, name));
        if (!IsWithin(joined, realFolder) || joined == realFolder) throw new ContentException($"the {what} '{name}' is outside the song's folder");
        if (!OperatingSystem.IsLinux()) return joined;
        var real = Libc.Resolve(joined, out var error);
        if (real == null)
        {
            if (error == Libc.ENOENT) throw new ContentException($"the {what} '{name}' is missing");
            throw new ContentException($"the {what} '{name}' cannot be read: {Libc.Describe(error)}");
        }
        if (!IsWithin(real, realFolder) || real == realFolder)
            throw new ContentException($"the {what} '{name}' links to a file outside the song's folder");
        return real;
    }
}
