namespace Canvasbeat.Files;

/// <summary>
/// Paths with every symbolic link resolved, so a caller can refuse a name, or a link, that leads out of a
/// folder before it reads anything there.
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
    /// The real path of <paramref name="path"/> with every link resolved, or null with the error number when it
    /// cannot be (<see cref="IsMissing"/> tells a missing file). Off Linux the full path is returned as it is.
    /// </summary>
    public static string? Resolve(string path, out int error)
    {
        error = 0;
        return OperatingSystem.IsLinux() ? Libc.Resolve(path, out error) : Path.GetFullPath(path);
    }

    public static bool IsMissing(int error) => error == Libc.ENOENT;

    /// <summary>The error number in words, as the system says it.</summary>
    public static string Describe(int error) => Libc.Describe(error);
}
