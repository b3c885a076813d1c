using Canvasbeat.Files;
using Canvasbeat.Content.Tracks;

namespace Canvasbeat.Content.Songs;

/// <summary>
/// What a song folder says of itself, checked without opening its picture or its tracks: song.json read and its
/// rules kept, and the audio file, the picture and tracks.json each a regular file inside the folder (links
/// resolved) within its limit, as the device tells without opening them. A catalogue is built from these; a
/// song's picture and tracks are read (<see cref="Load"/>) only when it is played.
/// </summary>
public record SongHeader(string Folder, string Slug, SongFile Song, string AudioPath, string PicturePath, string TracksPath)
{
    /// <summary>Reads and checks one folder; <paramref name="realRoot"/>, when given, is where a linked folder must lead.</summary>
    public static SongHeader Read(string folder, string? realRoot = null)
    {
        var slug = Path.GetFileName(Path.TrimEndingDirectorySeparator(folder));
        var real = FolderPath.Real(folder) ?? throw new ContentException("the song's folder cannot be read");
        if (realRoot != null && !FolderPath.IsWithin(real, realRoot) || real == realRoot)
            throw new ContentException("the song's folder links to a place outside the songs folder");

        var songPath = Path.Combine(real, SongFile.Name);
        var resolved = FolderPath.Resolve(songPath, out _);
        if (resolved == null || !File.Exists(resolved) && !Directory.Exists(resolved)) throw new ContentException($"{SongFile.Name} is missing");
        if (!FolderPath.IsWithin(resolved, real)) throw new ContentException($"{SongFile.Name} links to a file outside the song's folder");
        var song = SongFile.Parse(ContentFile.ReadAll(resolved, ContentLimits.SongFileBytes, SongFile.Name), slug);
        return Tagged(song.Title, () =>
        {
            var audio = Inside(real, song.Audio, "audio file");
            if (ContentFile.Look(audio, ContentLimits.AudioBytes, $"the audio file '{song.Audio}'") == 0)
                throw new ContentException($"the audio file '{song.Audio}' is empty");

            var picturePath = Inside(real, song.Picture, "picture");
            ContentFile.Look(picturePath, ContentLimits.PictureBytes, $"the picture '{song.Picture}'");

            var tracksPath = Path.Combine(real, TracksFile.Name);
            var tracksReal = FolderPath.Resolve(tracksPath, out _);
            if (tracksReal == null) throw new ContentException($"{TracksFile.Name} is missing");
            if (!FolderPath.IsWithin(tracksReal, real)) throw new ContentException($"{TracksFile.Name} links to a file outside the song's folder");
            ContentFile.Look(tracksReal, ContentLimits.TracksBytes, TracksFile.Name);
            return new SongHeader(real, slug, song, audio, picturePath, tracksReal);
        });
    }

    /// <summary>Reads the picture (520 x 336 by its header) and the tracks by their rules: the whole song, ready to play.</summary>
    /// <exception cref="ContentException">Either file breaks its rules; the exception names the song.</exception>
    public SongFolder Load() => Tagged(Song.Title, () =>
    {
        var picture = ContentFile.ReadAll(PicturePath, ContentLimits.PictureBytes, $"the picture '{Song.Picture}'");
        var (width, height) = SongPicture.Measure(picture, $"the picture '{Song.Picture}'");
        if ((width, height) != (SongPicture.Width, SongPicture.Height))
            throw new ContentException($"the picture is {width} x {height}, not {SongPicture.Width} x {SongPicture.Height}");
        var tracks = TracksFile.Parse(ContentFile.ReadAll(TracksPath, ContentLimits.TracksBytes, TracksFile.Name));
        TrackRules.CheckWithin(tracks, Song.Length);
        return new SongFolder(Folder, Slug, Song, AudioPath, PicturePath, TracksPath, picture, tracks);
    });

    private static T Tagged<T>(string title, Func<T> read)
    {
        try { return read(); }
        catch (ContentException e) when (e.Song == null)
        {
            throw new ContentException(e.Message) { Song = title };
        }
    }

    /// <summary>
    /// The real path of the file <paramref name="name"/> inside <paramref name="realFolder"/>; refused when the name
    /// is unusable or it, or a link on its way, leads outside. A missing file gives its textual path.
    /// </summary>
    private static string Inside(string realFolder, string? name, string what)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ContentException($"song.json names no {what}");
        if (name.Any(char.IsControl)) throw new ContentException($"the {what} name '{Printable.Escape(name)}' holds a control character");
        if (Path.IsPathRooted(name)) throw new ContentException($"the {what} '{name}' is outside the song's folder");
        var joined = Path.GetFullPath(Path.Combine(realFolder, name));
        if (!FolderPath.IsWithin(joined, realFolder) || joined == realFolder) throw new ContentException($"the {what} '{name}' is outside the song's folder");
        var real = FolderPath.Resolve(joined, out var error);
        if (real == null)
        {
            if (FolderPath.IsMissing(error)) throw new ContentException($"the {what} '{name}' is missing");
            throw new ContentException($"the {what} '{name}' cannot be read: {FolderPath.Describe(error)}");
        }
        if (!FolderPath.IsWithin(real, realFolder) || real == realFolder)
            throw new ContentException($"the {what} '{name}' links to a file outside the song's folder");
        return real;
    }
}

/// <summary>
/// A song folder that holds everything a song needs: song.json, its audio file and picture, and
/// tracks.json, each a regular file inside the folder (links resolved) and within its limit, the
/// picture 520 x 336 and the tracks by their rules. The game plays exactly the folders this accepts.
/// </summary>
public sealed record SongFolder(string Folder, string Slug, SongFile Song, string AudioPath, string PicturePath, string TracksPath, byte[] Picture, TracksFile Tracks)
    : SongHeader(Folder, Slug, Song, AudioPath, PicturePath, TracksPath)
{
    /// <summary>Reads and checks one folder whole; <paramref name="realRoot"/>, when given, is where a linked folder must lead.</summary>
    public static new SongFolder Read(string folder, string? realRoot = null) => SongHeader.Read(folder, realRoot).Load();
}
