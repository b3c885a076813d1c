using System.Globalization;

namespace Canvasbeat.Analysis.Import;

public sealed record CatalogueEntry(string Id, string Name, int Level, int Type, string FileName, bool Imported);

/// <summary>
/// The catalogue as the game builds it: the built-in song list, then the imported songs in id order.
/// The reading of imported songs must agree with the game's ImportedSongs.Read (src/Game/data/ImportedSongs.cs);
/// this project cannot reference the game, so the same rules are kept here.
/// </summary>
public static class SongCatalogue
{
    /// <summary>The unlock types the game knows (free, progression, video, two currencies, gift); any other counts as free.</summary>
    const int HighestType = 5;

    public static List<CatalogueEntry> Load(string assetsFolder, string dataFolder, TextWriter? warnings = null)
    {
        warnings ??= Console.Error;
        var entries = new List<CatalogueEntry>();
        var list = Path.Combine(assetsFolder, SongList.Name);
        if (File.Exists(list))
            entries.AddRange(SongList.Read(list).Songs.Select(s => new CatalogueEntry(s.Id, s.Name, s.Level, s.Type, s.FileName, false)));
        var builtIn = entries.Select(e => e.Id).ToHashSet(StringComparer.Ordinal);
        foreach (var song in Imported(dataFolder, warnings)
            .OrderBy(e => NumericId(e.Id) ?? long.MaxValue).ThenBy(e => e.Id, StringComparer.Ordinal))
        {
            if (builtIn.Contains(song.Id))
            {
                warnings.WriteLine($"Skipping the imported song \"{song.Name}\": its id {song.Id} is a built-in song's");
                continue;
            }
            entries.Add(song);
        }
        return entries;
    }

    /// <summary>Imported songs: every complete folder of songs/ whose song.json names an id and a title. Half-built folders start with a dot and are skipped.</summary>
    public static IEnumerable<CatalogueEntry> Imported(string dataFolder, TextWriter? warnings = null)
    {
        warnings ??= Console.Error;
        var songs = Path.Combine(dataFolder, "songs");
        if (!Directory.Exists(songs)) yield break;
        foreach (var folder in Directory.GetDirectories(songs).Order(StringComparer.Ordinal))
        {
            if (Path.GetFileName(folder).StartsWith('.')) continue;
            var file = Path.Combine(folder, SongFile.Name);
            if (!File.Exists(file)) continue;
            SongFile song;
            try { song = SongFile.Read(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or FormatException)
            {
                warnings.WriteLine($"Skipping the imported song {file}: {e.Message.Split('\n')[0]}");
                continue;
            }
            if (song.Id == null) continue;
            if (string.IsNullOrEmpty(song.Title))
            {
                warnings.WriteLine($"Skipping the imported song {file}: it has no \"title\"");
                continue;
            }
            var type = song.Type ?? 0;
            if (type is < 0 or > HighestType)
            {
                warnings.WriteLine($"The imported song {file} has an unknown \"type\" {type}; it is treated as free");
                type = 0;
            }
            yield return new CatalogueEntry(song.Id, song.Title, song.Level ?? 0, type, song.FileName ?? "", true);
        }
    }

    /// <summary>One more than the highest numeric id among the built-in and imported songs.</summary>
    public static string NextId(IEnumerable<CatalogueEntry> entries) =>
        ((entries.Select(e => NumericId(e.Id)).Where(n => n.HasValue).Max() ?? -1) + 1).ToString(CultureInfo.InvariantCulture);

    static long? NumericId(string id) =>
        long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
}
