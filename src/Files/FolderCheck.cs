namespace Canvasbeat.Files;

/// <summary>What keeps a path from being made or used as a folder, in words that name the culprit.</summary>
public static class FolderCheck
{
    /// <summary>
    /// "PATH is a file, not a folder" for the first of <paramref name="folder"/> and its parents that exists but is no
    /// folder (a link is followed), or null when each is a folder or does not exist yet.
    /// </summary>
    public static string? Problem(string folder)
    {
        for (var path = Path.GetFullPath(folder); !string.IsNullOrEmpty(path); path = Path.GetDirectoryName(path))
        {
            if (Directory.Exists(path)) return null;
            if (FileStatus.Of(path) is { Kind: not FileKind.Folder } status) return $"{path} is {status.Kind.Describe()}, not a folder";
        }
        return null;
    }
}
