using Canvasbeat.Content.Songs;

namespace Canvasbeat.Content.Catalogue;

/// <summary>
/// The catalogue as every reader builds it: the built-in song list, then the imported songs (complete
/// song folders of the data folder's songs/ whose song.json names an id) in id order. An imported song
/// whose id or title is already taken loses to the song that has it, and is reported once.
/// </summary>
public sealed record SongCatalogue(IReadOnlyList<CatalogueEntry> Entries, SongListRead List, IReadOnlyList<string> Warnings)
{
    public const string SongsFolderName = "songs";

    /// <summary>The list of <paramref name="assetsFolder"/> and the songs imported into <paramref name="dataFolder"/>.</summary>
    public static SongCatalogue Load(string assetsFolder, string? dataFolder) =>
        Build(SongListFile.Read(Path.Combine(assetsFolder, SongListFile.Name)), dataFolder);

    public static SongCatalogue Build(SongListRead list, string? dataFolder) =>
        Build(list, dataFolder == null ? SongFolders.None : SongFolders.Read(Path.Combine(dataFolder, SongsFolderName)));

    /// <summary>The catalogue of song folders already read; the warnings start with the folders' own problems, in their order.</summary>
    public static SongCatalogue Build(SongListRead list, SongFolders imported)
    {
        var entries = list.List.Songs.Select(s => new CatalogueEntry(s.Id, s.Name, s.Level, s.Type, s.DataSource, s.SongLink, s.FileName, false)).ToList();
        var warnings = new List<string>();
        // Looked up by id and title, so a library of thousands of songs is built in one pass.
        var byId = new Dictionary<string, CatalogueEntry>(StringComparer.Ordinal);
        var byName = new Dictionary<string, CatalogueEntry>(StringComparer.OrdinalIgnoreCase);
        void Add(CatalogueEntry entry)
        {
            byId.TryAdd(entry.Id, entry);
            byName.TryAdd(entry.Name, entry);
        }
        foreach (var entry in entries) Add(entry);
        foreach (var problem in imported.Problems)
            warnings.Add($"Skipping the imported song {problem.Folder}: {problem.Message}");
        foreach (var song in imported.Songs)
        {
            var file = song.Song;
            // A song folder without an id is no import (the built-in songs' folders carry none).
            if (file.Id == null) continue;
            var type = file.Type ?? 0;
            if (type is < 0 or > SongListFile.HighestType)
            {
                warnings.Add($"The imported song {song.Folder} has an unknown \"type\" {type}; it is treated as free");
                type = 0;
            }
            var title = Printable.Cut(file.Title, 60);
            if (byId.GetValueOrDefault(file.Id) is { } sameId)
            {
                warnings.Add($"Skipping the imported song \"{title}\" ({song.Folder}): its id {file.Id} belongs to "
                    + $"{Owner(sameId)}");
                continue;
            }
            if (byName.GetValueOrDefault(file.Title) is { } sameName)
            {
                warnings.Add($"Skipping the imported song \"{title}\" ({song.Folder}): its title belongs to {Owner(sameName)}");
                continue;
            }
            var added = new CatalogueEntry(file.Id, file.Title, file.Level ?? 0, type, 0, "", file.FileName, true, song.Folder, file.Artist);
            entries.Add(added);
            Add(added);
        }
        return new SongCatalogue(entries, list, warnings);
    }

    private static string Owner(CatalogueEntry e) =>
        e.Imported ? $"the imported song \"{Printable.Cut(e.Name, 60)}\" ({e.Folder})" : $"the built-in song \"{Printable.Cut(e.Name, 60)}\" (a song of the list)";
}
