using Canvasbeat.Engine.Storage;

namespace Canvasbeat.App;

/// <summary>
/// Where the player's data lives: --data-dir, else $CANVASBEAT_DATA, else $XDG_DATA_HOME/canvasbeat,
/// else ~/.local/share/canvasbeat.
/// </summary>
public static class DataFolder
{
    public static string Resolve(string? dataDirArgument)
    {
        if (!string.IsNullOrWhiteSpace(dataDirArgument)) return Path.GetFullPath(dataDirArgument);
        var env = Environment.GetEnvironmentVariable("CANVASBEAT_DATA");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg)) return Path.Combine(Path.GetFullPath(xdg), "canvasbeat");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "canvasbeat");
    }

    /// <summary>Creates the folder when missing and proves it can be written; throws <see cref="DataFolderException"/> naming it otherwise.</summary>
    public static string Prepare(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"The data folder {folder} cannot be written: {e.Message}", e);
        }
    }
}
