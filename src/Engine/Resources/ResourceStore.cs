namespace Canvasbeat.Engine.Resources;

/// <summary>
/// Reads the game's assets by relative path ("songs/x/song.json") under one root folder. Paths that
/// would leave the root are refused; a missing asset fails with an <see cref="AssetNotFoundException"/>
/// that names it.
/// </summary>
public sealed class ResourceStore
{
    public ResourceStore(string root)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(root);
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
    }

    public string Root { get; }

    public bool Exists(string path) => File.Exists(FullPath(path));

    public string ReadText(string path) => Read(path, File.ReadAllText);

    public byte[] ReadBytes(string path) => Read(path, File.ReadAllBytes);

    /// <summary>The file an asset path stands for.</summary>
    /// <exception cref="AssetPathException">The path is empty, absolute or climbs out of the root.</exception>
    public string FullPath(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new AssetPathException(path ?? "", "the path is empty");
        // Asset paths are written with '/', whatever the platform; authors on Windows may use '\'.
        var normalised = path.Replace('\\', '/');
        if (normalised.StartsWith('/') || Path.IsPathRooted(path) || normalised.Contains(':'))
            throw new AssetPathException(path, "the path is absolute");
        if (normalised.Split('/').Any(segment => segment == ".."))
            throw new AssetPathException(path, "the path climbs out of the assets folder");
        var full = Path.GetFullPath(Path.Combine(Root, normalised.Replace('/', Path.DirectorySeparatorChar)));
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new AssetPathException(path, "the path leaves the assets folder");
        return full;
    }

    private T Read<T>(string path, Func<string, T> read)
    {
        var full = FullPath(path);
        try
        {
            return read(full);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new AssetNotFoundException(path, full, e);
        }
    }
}

public sealed class AssetNotFoundException(string path, string fullPath, Exception? inner = null)
    : Exception($"Asset not found: {path} (looked for {fullPath})", inner)
{
    public string AssetPath { get; } = path;
}

public sealed class AssetPathException(string path, string reason)
    : ArgumentException($"Asset path refused: \"{path}\": {reason}")
{
    public string AssetPath { get; } = path;
}
