using Canvasbeat.Engine.Storage;
using Canvasbeat.Files;

namespace Canvasbeat.App;

/// <summary>
/// Where the player's data lives: --data-dir, else $CANVASBEAT_DATA, else the platform's place for an application's
/// data: %APPDATA%\Canvasbeat on Windows (roaming, so it follows the player's account), ~/Library/Application
/// Support/Canvasbeat on macOS, and on Linux $XDG_DATA_HOME/canvasbeat (an absolute one only, as XDG says), else
/// ~/.local/share/canvasbeat.
/// </summary>
public static class DataFolder
{
    /// <summary>The rule in one line, for --help.</summary>
    public const string Where = "The data (settings, imported songs, logs/last.log) lives in --data-dir, else $CANVASBEAT_DATA, else\n"
        + @"  %APPDATA%\Canvasbeat on Windows, ~/Library/Application Support/Canvasbeat on macOS," + "\n"
        + "  $XDG_DATA_HOME/canvasbeat or ~/.local/share/canvasbeat on Linux.";

    /// <exception cref="DataFolderException">No folder can be found for the data (no usable home folder).</exception>
    public static string Resolve(string? dataDirArgument) => Resolve(dataDirArgument, Environment.GetEnvironmentVariable);

    /// <summary>The same, reading the environment through <paramref name="variable"/>.</summary>
    public static string Resolve(string? dataDirArgument, Func<string, string?> variable)
    {
        if (!string.IsNullOrWhiteSpace(dataDirArgument)) return Path.GetFullPath(dataDirArgument);
        var env = variable("CANVASBEAT_DATA");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        if (OperatingSystem.IsWindows())
        {
            var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(appData)) throw NoPlace("Windows gives this account no %APPDATA% folder");
            return Path.Combine(appData, "Canvasbeat");
        }
        var xdg = variable("XDG_DATA_HOME");
        if (!OperatingSystem.IsMacOS() && !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "canvasbeat");
        var home = HomeFolder.Find(variable, out var problem) ?? throw NoPlace(problem);
        return OperatingSystem.IsMacOS()
            ? Path.Combine(home, "Library", "Application Support", "Canvasbeat")
            : Path.Combine(home, ".local", "share", "canvasbeat");
    }

    private static DataFolderException NoPlace(string why) =>
        new($"There is no place for the data folder: {why}. Set HOME, or name a folder with --data-dir or CANVASBEAT_DATA.", new IOException(why));

    /// <summary>Creates the folder when missing and proves it can be written; throws <see cref="DataFolderException"/> naming it otherwise.</summary>
    public static string Prepare(string folder)
    {
        if (FolderCheck.Problem(folder) is { } problem)
            throw new DataFolderException($"The data folder {folder} cannot be made: {problem}.", new IOException(problem));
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
