using System.Globalization;
using Canvasbeat.Content;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Files;
using Canvasbeat.Game.Paintings;
using Canvasbeat.Game.Scenes;

namespace Canvasbeat.Game.Songs;

/// <summary>
/// The small pictures on the song list's cards, one per song: made from the song's picture the first time it
/// is shown, written to the data folder's "thumbs/songs/" and read from there on later launches, and kept in
/// memory while the game runs. A picture changed since is made again; one that cannot be read gives the card
/// no picture and one line in the log.
/// </summary>
public sealed class SongThumbnails(SongLibrary library, string? dataFolder, Log log)
{
    public const int Width = 160;
    public const int Height = 104;
    public const string FolderName = "thumbs";
    public const string SongsFolderName = "songs";

    private readonly Dictionary<string, Texture2D?> m_made = new(StringComparer.Ordinal);

    public string? Folder { get; } = dataFolder == null ? null : Path.Combine(dataFolder, FolderName, SongsFolderName);

    /// <summary>The host's thumbnails, made on first use; null in a host without a song library.</summary>
    public static SongThumbnails? Of(Canvasbeat.Engine.GameHost host)
    {
        if (host.Services.TryGet<SongThumbnails>() is { } made) return made;
        if (host.Services.TryGet<SongLibrary>() is not { } library) return null;
        made = new SongThumbnails(library, host.Environment?.DataFolder, host.Log);
        host.Services.Add(made);
        return made;
    }

    /// <summary>The song's length as m:ss (h:mm:ss from an hour); empty when the library does not know the song.</summary>
    public string LengthOf(string? id, string? title)
    {
        var song = (id != null ? library.ById(id) : null) ?? library.Songs.FirstOrDefault(s => s.Title == title);
        if (song == null) return "";
        var t = TimeSpan.FromSeconds(Math.Round(song.Header.Song.Length));
        return t.TotalHours >= 1 ? t.ToString(@"h\:mm\:ss", CultureInfo.InvariantCulture) : string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalMinutes}:{t.Seconds:00}");
    }

    /// <summary>The song's thumbnail; null when it has no picture that can be read.</summary>
    public Texture2D? For(string? id, string? title)
    {
        var song = (id != null ? library.ById(id) : null) ?? library.Songs.FirstOrDefault(s => s.Title == title);
        if (song == null) return null;
        var picture = song.Header.PicturePath;
        if (m_made.TryGetValue(picture, out var known)) return known;
        var made = Make(song.Header.Slug, picture);
        m_made[picture] = made;
        return made;
    }

    private Texture2D? Make(string slug, string picture)
    {
        string? cached = null;
        try
        {
            var file = new FileInfo(picture);
            // The picture's size and time in the name: a picture replaced under the same name is made again.
            cached = Folder == null ? null : Path.Combine(Folder, string.Create(CultureInfo.InvariantCulture,
                $"{slug}-{file.Length:x}-{file.LastWriteTimeUtc.Ticks:x}.png"));
            if (cached != null && File.Exists(cached)) return PictureLoader.Load(cached);
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException) { }
        Texture2D thumb;
        try { thumb = PaintingImage.Shrink(PictureLoader.Load(picture), Width, Height); }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"Song '{slug}': no picture on its card: {e.Message}.");
            return null;
        }
        // Only a shortcut: one that cannot be written is made again next launch.
        if (cached != null)
        {
            try { AtomicFile.WriteAllBytes(cached, PaintingImage.EncodePng(thumb)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return thumb;
    }
}
