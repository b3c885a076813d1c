using Canvasbeat.Content.Songs;

namespace Canvasbeat.Game.Songs;

/// <summary>
/// One song of the library: its folder's header, the catalogue id it answers to, and the asset the game scene
/// carries. The asset names its title and audio from the start; its picture and tracks are filled while it is used.
/// </summary>
public sealed class LibrarySong(SongHeader header, string? id, SongsData asset)
{
    public SongHeader Header { get; } = header;

    /// <summary>The catalogue entry's id; null for a built-in song folder the song list does not name.</summary>
    public string? Id { get; } = id;

    public string Title => Header.Song.Title;

    public SongsData Asset { get; } = asset;

    /// <summary>Whether the picture and tracks are in the asset now.</summary>
    public bool IsLoaded { get; internal set; }
}
