using System.Text.Json;
using Canvasbeat.Engine.Audio;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Engine.Rendering;

namespace Canvasbeat.Game.Scenes;

/// <summary>
/// Loads song folders (song.json, the audio file, the picture, tracks.json) into <see cref="SongsData"/>.
/// The audio is not decoded here: the clip names the file and the device streams it.
/// </summary>
public static class SongAssetLoader
{
    public const int PictureWidth = 520;
    public const int PictureHeight = 336;

    private sealed record SongJson(string? title, string? fileName, string? audio, string? picture, float? length);

    private static readonly JsonSerializerOptions s_options = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>One song folder; throws <see cref="SongAssetException"/> naming the song when it is not playable.</summary>
    public static SongsData Load(string folder)
    {
        var slug = Path.GetFileName(Path.TrimEndingDirectorySeparator(folder));
        var songFile = Path.Combine(folder, "song.json");
        if (!File.Exists(songFile)) throw new SongAssetException($"Song '{slug}': song.json is missing in {folder}.");
        SongJson meta;
        try { meta = JsonSerializer.Deserialize<SongJson>(File.ReadAllText(songFile), s_options) ?? throw new JsonException("empty"); }
        catch (JsonException e) { throw new SongAssetException($"Song '{slug}': song.json cannot be read: {e.Message}", e); }

        var title = string.IsNullOrWhiteSpace(meta.title) ? throw new SongAssetException($"Song '{slug}': song.json has no title.") : meta.title;
        var song = new SongsData { title = title, fileName = meta.fileName ?? slug };
        if (meta.length is not { } length || !float.IsFinite(length) || length <= 0)
            throw new SongAssetException($"Song '{title}': song.json needs the audio length in seconds, above 0.");

        var audioPath = InsideFolder(folder, meta.audio, title, "audio file");
        if (string.IsNullOrWhiteSpace(meta.audio) || !File.Exists(audioPath))
            throw new SongAssetException($"Song '{title}': the audio file '{meta.audio}' is missing.");
        song.audioClip = new AudioClip(title, length, filePath: Path.GetFullPath(audioPath));

        var picturePath = InsideFolder(folder, meta.picture, title, "picture");
        if (string.IsNullOrWhiteSpace(meta.picture) || !File.Exists(picturePath))
            throw new SongAssetException($"Song '{title}': the picture '{meta.picture}' is missing.");
        Texture2D picture;
        try { picture = PictureLoader.Load(picturePath); }
        catch (Exception e) when (e is not SongAssetException) { throw new SongAssetException($"Song '{title}': the picture '{meta.picture}' cannot be decoded: {e.Message}", e); }
        // Drop colours are sampled at twice the cover's pixel, so any other size would give wrong colours.
        if (picture.width != PictureWidth || picture.height != PictureHeight)
            throw new SongAssetException($"Song '{title}': the picture is {picture.width} x {picture.height}, not {PictureWidth} x {PictureHeight}.");
        song.texture = new Sprite(picture, title);

        var tracksPath = Path.Combine(folder, "tracks.json");
        if (!File.Exists(tracksPath)) throw new SongAssetException($"Song '{title}': tracks.json is missing.");
        TracksFile.Read(File.ReadAllText(tracksPath), song);
        return song;
    }

    /// <summary>
    /// The full path of a file that song.json names; a name that leads out of the song's folder (an
    /// absolute path, "..") is refused, so a downloaded or imported song cannot read other files.
    /// </summary>
    private static string InsideFolder(string folder, string? name, string title, string what)
    {
        if (string.IsNullOrWhiteSpace(name)) return folder;
        var root = Path.GetFullPath(folder) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, name));
        if (Path.IsPathRooted(name) || !full.StartsWith(root, StringComparison.Ordinal))
            throw new SongAssetException($"Song '{title}': the {what} '{name}' is outside the song's folder.");
        return full;
    }

    /// <summary>Every song folder under the given roots, in order; a song that cannot be played is left out with an error line.</summary>
    public static List<SongsData> LoadAll(IEnumerable<string> roots, Log log)
    {
        var songs = new List<SongsData>();
        foreach (var root in roots)
        {
            if (!Directory.Exists(root)) continue;
            string[] folders;
            try { folders = Directory.GetDirectories(root); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"The songs in {root} cannot be read: {e.Message}");
                continue;
            }
            foreach (var folder in folders.Order(StringComparer.Ordinal))
            {
                // One unreadable song costs that song, never the scene.
                try { songs.Add(Load(folder)); }
                catch (SongAssetException e) { log.Error(e.Message); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log.Error($"Song '{Path.GetFileName(folder)}' cannot be read: {e.Message}");
                }
            }
        }
        return songs;
    }
}
