namespace Canvasbeat.App;

/// <summary>Finds the game's read-only assets folder: $CANVASBEAT_ASSETS, next to the program, or up from the working folder.</summary>
public static class AssetsFolder
{
    public static string Find()
    {
        var env = Environment.GetEnvironmentVariable("CANVASBEAT_ASSETS");
        if (!string.IsNullOrWhiteSpace(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (File.Exists(Path.Combine(candidate, "songlist.json")) || Directory.Exists(Path.Combine(candidate, "songs")))
                    return candidate;
            }
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }
}
