using System.Globalization;

namespace Canvasbeat.Analysis.Import;

public sealed record CatalogueEntry(string Id, string Name, int Level, int Type, string FileName, bool Imported);

/// <summary>The catalogue as the game builds it: the built-in song list, then the imported songs in id order.</summary>
public static class SongCatalogue
{
    public static List<CatalogueEntry> Load(string assetsFolder, string dataFolder)
    {
        var entries = new List<CatalogueEntry>();
        var list = Path.Combine(assetsFolder, SongList.Name);
        if (File.Exists(list))
            entries.AddRange(SongList.Read(list).Songs.Select(s => new CatalogueEntry(s.Id, s.Name, s.Level, s.Type, s.FileName, false)));
        entries.AddRange(Imported(dataFolder)
            .OrderBy(e => NumericId(e.Id) ?? long.MaxValue).ThenBy(e => e.Id, StringComparer.Ordinal));
        return entries;
    }

    /// <summary>Imported songs: every complete folder of songs/ whose song.json names an id. Half-built folders start with a dot and are skipped.</summary>
    public static IEnumerable<CatalogueEntry> Imported(string dataFolder)
    {
        var songs = Path.Combine(dataFolder, "songs");
        if (!Directory.Exists(songs)) yield break;
        foreach (var folder in Directory.GetDirectories(songs).Order(StringComparer.Ordinal))
        {
            if (Path.GetFileName(folder).StartsWith('.')) continue;
            var file = Path.Combine(folder, SongFile.Name);
            if (!File.Exists(file)) continue;
            SongFile song;
            try { song = SongFile.Read(file); }
            catch (Exception e) when (e is IOException or System.Text.Json.JsonException or FormatException) { continue; }
            if (song.Id == null) continue;
            yield return new CatalogueEntry(song.Id, song.Title, song.Level ?? 0, song.Type ?? 0, song.FileName, true);
        }
    }

    /// <summary>One more than the highest numeric id among the built-in and imported songs.</summary>
    public static string NextId(IEnumerable<CatalogueEntry> entries) =>
        ((entries.Select(e => NumericId(e.Id)).Where(n => n.HasValue).Max() ?? -1) + 1).ToString(CultureInfo.InvariantCulture);

    static long? NumericId(string id) =>
        long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
}
