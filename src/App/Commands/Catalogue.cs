using Canvasbeat.Engine.Storage;
using Canvasbeat.Game.Songs;
using Quorvel.Framework;

namespace Canvasbeat.App.Commands;

/// <summary>The song catalogue as the game reads it (built-in list, then imported songs).</summary>
public static class Catalogue
{
    /// <summary>The entry titled <paramref name="title"/>, or the first when null, with its stars from <paramref name="settings"/>; null when there is none.</summary>
    public static SongData? Find(string? title, SongLibrary library, SettingsStore settings)
    {
        var entries = library.Catalogue.Entries;
        // Titles are unique in any case, as the game's own lookup takes them; the invariant rules keep i and I one letter in every locale.
        var entry = title == null ? entries.FirstOrDefault()
            : entries.FirstOrDefault(e => e.Name == title) ?? entries.FirstOrDefault(e => string.Equals(e.Name, title, StringComparison.OrdinalIgnoreCase));
        return entry == null ? null : SongRepository.Entry(entry, settings);
    }
}
