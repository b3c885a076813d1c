using Canvasbeat.Files;
using Canvasbeat.Content.Tracks;

namespace Canvasbeat.Content.Songs;

/// <summary>
/// A song folder that holds everything a song needs: song.json, its audio file and picture, and
/// tracks.json, each a regular file inside the folder (links resolved) and within its limit, the
/// picture 520 x 336 and the tracks by their rules. The game plays exactly the folders this accepts.
/// </summary>
public sealed record SongFolder(string Folder, string Slug, SongFile Song, string AudioPath, string PicturePath, byte[] Picture, TracksFile Tracks)
{
    /// <summary>Reads and checks one folder; <paramref name="realRoot"/>, when given, is where a linked folder must lead.</summary>
    public static SongFolder Read(string folder, string? realRoot = null)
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
        try
        {
            var audio = Inside(real, song.Audio, "audio file");
            if (ContentFile.Check(audio, ContentLimits.AudioBytes, $"the audio file '{song.Audio}'") == 0)
                throw new ContentException($"the audio file '{song.Audio}' is empty");

            var picturePath = Inside(real, song.Picture, "picture");
            var picture = ContentFile.ReadAll(picturePath, ContentLimits.PictureBytes, $"the picture '{song.Picture}'");
            var (width, height) = SongPicture.Measure(picture, $"the picture '{song.Picture}'");
            if ((width, height) != (SongPicture.Width, SongPicture.Height))
                throw new ContentException($"the picture is {width} x {height}, not {SongPicture.Width} x {SongPicture.Height}");

            var tracksPath = Path.Combine(real, TracksFile.Name);
            var tracksReal = FolderPath.Resolve(tracksPath, out _);
            if (tracksReal == null) throw new ContentException($"{TracksFile.Name} is missing");
            if (!FolderPath.IsWithin(tracksReal, real)) throw new ContentException($"{TracksFile.Name} links to a file outside the song's folder");
            var tracks = TracksFile.Parse(ContentFile.ReadAll(tracksReal, ContentLimits.TracksBytes, TracksFile.Name));
            return new SongFolder(real, slug, song, audio, picturePath, picture, tracks);
        }
        catch (ContentException e) when (e.Song == null)
        {
            throw new ContentException(e.Message) { Song = song.Title };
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
