namespace Canvasbeat.Testing;

/// <summary>The repository's committed assets (songs, splashes, the song list), found up from the test's own folder.</summary>
public static class RepoAssets
{
    public static string Folder { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, "songlist.json"))) return candidate;
        }
        throw new DirectoryNotFoundException($"no assets folder with a songlist.json above {AppContext.BaseDirectory}");
    }
}
