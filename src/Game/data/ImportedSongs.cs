/*
 * Turns the song folders under the data folder into SongInfo records, the same type SongListReader
 * produces. Read handles each folder on its own, so a bad one costs only that song, and then sorts
 * what it found with the help of NumericId. It keeps no state, so each call reads the disk again.
 */
using System.Globalization;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Engine.Storage;

namespace Quorvel.Framework;

/// <summary>
/// The catalogue entries of songs imported into the data folder: every songs/&lt;slug&gt;/song.json that
/// names an id, in id order (numbers first). Folders being built start with a dot and are passed over;
/// a song.json that cannot be read is skipped with a warning.
/// </summary>
internal static class ImportedSongs
{
    public const string FolderName = "songs";
    public const string FileName = "song.json";

    /// <summary>
    /// Every member is nullable so that an absent one can be told from a given one and then skipped
    /// or defaulted.
    /// </summary>
    private sealed record SongFile(string? title, string? fileName, string? id, int? level, int? type);

    public static List<SongRepository.SongInfo> Read(string dataFolder, Log? log)
    {
        var found = new List<SongRepository.SongInfo>();
        var folder = Path.Combine(dataFolder, FolderName);
        if (!Directory.Exists(folder)) return found;
        string[] songFolders;
        try { songFolders = Directory.GetDirectories(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Cannot read the imported songs in {folder}: {e.Message}");
            return found;
        }
        // The final sort is stable, so this order decides between entries with the same id.
        foreach (var songFolder in songFolders.Order(StringComparer.Ordinal))
        {
            if (Path.GetFileName(songFolder).StartsWith('.')) continue;
            var path = Path.Combine(songFolder, FileName);
            if (!File.Exists(path)) continue;
            SongFile? song;
            try
            {
                song = Json.FromJson<SongFile>(File.ReadAllText(path));
            }
            catch (Exception e) when (e is JsonFormatException or IOException or UnauthorizedAccessException)
            {
                log?.Warning($"Skipping the imported song {path}: {e.Message}");
                continue;
            }
            // A file without an id is passed over silently, unlike one without a title, which is
            // logged.
            if (song?.id == null) continue;
            if (string.IsNullOrEmpty(song.title))
            {
                log?.Warning($"Skipping the imported song {path}: it has no \"title\"");
                continue;
            }
            var type = song.type ?? 0;
            if (!Enum.IsDefined(typeof(UnlockType), type))
            {
                log?.Warning($"The imported song {path} has an unknown \"type\" {type}; it is treated as free");
                type = 0;
            }
            found.Add(new SongRepository.SongInfo(song.title, song.level ?? 0, song.id, type, 0, "", song.fileName ?? ""));
        }
        // Ids "10", "abc" and "9" come out as 9, 10, abc: those without a number get long.MaxValue
        // and follow in ordinal order.
        return found
            .OrderBy(s => NumericId(s.id) ?? long.MaxValue)
            .ThenBy(s => s.id, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so "-1", " 7" or a number too large for a long gives
    /// null.
    /// </summary>
    private static long? NumericId(string id) =>
        long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
}
