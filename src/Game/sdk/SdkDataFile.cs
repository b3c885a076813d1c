using System.Text;
using Canvasbeat.Content;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Engine.Storage;

namespace Canvasbeat.Game.Sdk;

/// <summary>
/// A stand-in's settings file in the player's data folder. A missing file is the usual case and only noted;
/// a broken one is not fatal: the stand-in says so in one warning and runs on its defaults.
/// </summary>
internal static class SdkDataFile
{
    /// <summary>Settings files are a few lines; anything far larger is not one.</summary>
    public const long MaxBytes = 1 << 20;

    /// <param name="folder">The data folder; null (a stand-in without one) takes the defaults.</param>
    public static T Read<T>(string? folder, Log? log, string fileName, Func<T> defaults) where T : class
    {
        if (folder == null) return defaults();
        var path = Path.Combine(folder, fileName);
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            log?.Info($"{fileName} is not in the data folder ({folder}); using the defaults.");
            return defaults();
        }
        try
        {
            // Only a regular file within the limit is read: a FIFO in its place must not hang the start.
            var text = Encoding.UTF8.GetString(Canvasbeat.Files.RegularFile.ReadAll(path, MaxBytes, fileName)).TrimStart((char)0xFEFF);
            return Json.FromJson<T>(text) ?? throw new JsonFormatException("the file holds null");
        }
        catch (Canvasbeat.Files.FileRefusedException e)
        {
            log?.Warning($"{e.Message}; using the defaults.");
        }
        catch (JsonFormatException e)
        {
            log?.Warning($"{fileName} cannot be read: {e.Message}; using the defaults.");
        }
        return defaults();
    }
}
