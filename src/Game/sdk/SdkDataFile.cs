using Canvasbeat.Engine;
using Canvasbeat.Engine.Storage;

namespace Canvasbeat.Game.Sdk;

/// <summary>
/// A stand-in's settings file in the player's data folder. A missing or broken file is not fatal: the
/// stand-in says so in one warning and runs on its defaults.
/// </summary>
internal static class SdkDataFile
{
    /// <summary>Settings files are a few lines; anything far larger is not one.</summary>
    public const long MaxBytes = 1 << 20;

    public static T Read<T>(string fileName, Func<T> defaults) where T : class
    {
        var folder = AppEnvironment.CurrentOrNull?.DataFolder;
        if (folder == null) return defaults();
        var path = Path.Combine(folder, fileName);
        try
        {
            if (new FileInfo(path) is { Exists: true, Length: > MaxBytes } big)
            {
                Debug.LogWarning($"{fileName} is {big.Length} bytes, too large for a settings file; using the defaults.");
                return defaults();
            }
            return Json.FromJson<T>(File.ReadAllText(path)) ?? throw new JsonFormatException("the file holds null");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Debug.LogWarning($"{fileName} is not in the data folder ({folder}); using the defaults.");
        }
        catch (JsonFormatException e)
        {
            Debug.LogWarning($"{fileName} cannot be read: {e.Message}; using the defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{fileName} cannot be opened: {e.Message}; using the defaults.");
        }
        return defaults();
    }
}
