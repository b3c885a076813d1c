using Canvasbeat.Content.Files;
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
        var resolved = OperatingSystem.IsLinux() ? Libc.Resolve(songPath, out _) : songPath;
        if (resolved == null || !File.Exists(resolved) && !Directory.Exists(resolved)) throw new ContentException($"{SongFile.Name} is missing");
        if (!FolderPath.IsWithin(resolved, real)) throw new ContentException($"{SongFile.Name} links to a file outside the song's folder");
        var song = SongFile.Parse(RegularFile.ReadAll(resolved, ContentLimits.SongFileBytes, SongFile.Name), slug);
        try
        {
            var audio = FolderPath.Inside(real, song.Audio, "audio file");
            if (RegularFile.Check(audio, ContentLimits.AudioBytes, $"the audio file '{song.Audio}'") == 0)
                throw new ContentException($"the audio file '{song.Audio}' is empty");

            var picturePath = FolderPath.Inside(real, song.Picture, "picture");
            var picture = RegularFile.ReadAll(picturePath, ContentLimits.PictureBytes, $"the picture '{song.Picture}'");
            var (width, height) = SongPicture.Measure(picture, $"the picture '{song.Picture}'");
            if ((width, height) != (SongPicture.Width, SongPicture.Height))
                throw new ContentException($"the picture is {width} x {height}, not {SongPicture.Width} x {SongPicture.Height}");

            var tracksPath = Path.Combine(real, TracksFile.Name);
            var tracksReal = OperatingSystem.IsLinux() ? Libc.Resolve(tracksPath, out _) : tracksPath;
            if (tracksReal == null) throw new ContentException($"{TracksFile.Name} is missing");
            if (!FolderPath.IsWithin(tracksReal, real)) throw new ContentException($"{TracksFile.Name} links to a file outside the song's folder");
            var tracks = TracksFile.Parse(RegularFile.ReadAll(tracksReal, ContentLimits.TracksBytes, TracksFile.Name));
            TrackRules.CheckWithin(tracks, song.Length);
            return new SongFolder(real, slug, song, audio, picturePath, picture, tracks);
        }
        catch (ContentException e) when (e.Song == null)
        {
            throw new ContentException(e.Message) { Song = song.Title };
        }
    }
}
