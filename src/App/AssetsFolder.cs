namespace Canvasbeat.App;

/// <summary>
/// Finds the game's read-only assets folder: $CANVASBEAT_ASSETS, next to the program or above it, or up from
/// the working folder. A macOS app bundle keeps them in Contents/Resources, beside the program's Contents/MacOS.
/// </summary>
public static class AssetsFolder
{
    public static string Find() =>
        Find(Environment.GetEnvironmentVariable("CANVASBEAT_ASSETS"), AppContext.BaseDirectory, Directory.GetCurrentDirectory());

    internal static string Find(string? env, string programFolder, string workingFolder)
    {
        if (!string.IsNullOrWhiteSpace(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        foreach (var start in new[] { programFolder, workingFolder })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                foreach (var candidate in new[] { Path.Combine(dir.FullName, "assets"), Path.Combine(dir.FullName, "Resources", "assets") })
                {
                    if (File.Exists(Path.Combine(candidate, "songlist.json")) || Directory.Exists(Path.Combine(candidate, "songs")))
                        return candidate;
                }
            }
        }
        return Path.Combine(programFolder, "assets");
    }
}
