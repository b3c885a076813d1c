using Canvasbeat.Content;
using Canvasbeat.Content.Catalogue;
using Canvasbeat.Content.Songs;
using Canvasbeat.Content.Tracks;
using Canvasbeat.Engine.Audio;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Engine.Rendering;

namespace Canvasbeat.Game.Scenes;

/// <summary>
/// Turns the song folders that the content rules accept into <see cref="SongsData"/>: the picture decoded,
/// the tracks copied. The audio is not decoded here: the clip names the file and the device streams it.
/// </summary>
public static class SongAssetLoader
{
    public const int PictureWidth = SongPicture.Width;
    public const int PictureHeight = SongPicture.Height;

    /// <summary>One song folder; throws <see cref="SongAssetException"/> naming the song when it is not playable.</summary>
    public static SongsData Load(string folder)
    {
        var slug = Path.GetFileName(Path.TrimEndingDirectorySeparator(folder));
        try { return Build(SongFolder.Read(folder)); }
        catch (ContentException e) { throw new SongAssetException($"Song '{e.Song ?? Printable.Escape(slug)}': {e.Message}.", e); }
    }

    /// <summary>
    /// Every song folder under the given roots, in order; a song that cannot be played is left out with an error line.
    /// The first root holds the built-in songs; a later one is a data folder's songs/, of which only the songs the
    /// catalogue keeps are played (an id, none taken), so the game and `songs` agree exactly.
    /// </summary>
    public static List<SongsData> LoadAll(IEnumerable<string> roots, Log log)
    {
        var songs = new List<SongsData>();
        var titles = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        string? builtIn = null;
        SongListRead? list = null;
        foreach (var root in roots)
        {
            var folders = SongFolders.Read(root);
            foreach (var problem in folders.Problems) log.Error($"Song '{problem.Song}': {problem.Message}.");
            IEnumerable<SongFolder> kept = folders.Songs;
            if (builtIn == null) builtIn = root;
            else
            {
                list ??= SongListFile.Read(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(builtIn))!, SongListFile.Name));
                var catalogue = SongCatalogue.Build(list, folders);
                // The folders' own problems lead the warnings and are logged above.
                foreach (var warning in catalogue.Warnings.Skip(folders.Problems.Count)) log.Warning(Printable.Escape(warning));
                var admitted = catalogue.Entries.Where(e => e.Imported).Select(e => e.Folder).ToHashSet(StringComparer.Ordinal);
                kept = folders.Songs.Where(f => admitted.Contains(f.Folder));
            }
            foreach (var folder in kept)
            {
                // Two built-in folders of one title: the first is kept.
                if (!titles.Add(folder.Song.Title)) continue;
                // One unplayable song costs that song, never the scene.
                try { songs.Add(Build(folder)); }
                catch (ContentException e) { log.Error($"Song '{folder.Song.Title}': {e.Message}."); }
                catch (OutOfMemoryException) { log.Error($"Song '{folder.Song.Title}': the picture is too large to decode."); }
            }
        }
        return songs;
    }

    private static SongsData Build(SongFolder folder)
    {
        var file = folder.Song;
        var song = new SongsData { title = file.Title, fileName = file.FileName };
        song.audioClip = new AudioClip(file.Title, (float)file.Length, filePath: folder.AudioPath);
        try { song.texture = new Sprite(PictureLoader.Decode(folder.Picture, file.Picture), file.Title); }
        catch (ContentException e) { throw new ContentException(e.Message) { Song = file.Title }; }
        var t = folder.Tracks;
        // Loops rather than Array.ConvertAll: the framework's generic copy would be compiled for each
        // track's types on every start, these loops are compiled ahead of time.
        var onsets = new OnsetFeature[t.Onsets.Length];
        for (var i = 0; i < onsets.Length; i++) onsets[i] = new OnsetFeature(t.Onsets[i].Time, t.Onsets[i].Strength);
        var chromas = new ChromaFeature[t.Chromas.Length];
        for (var i = 0; i < chromas.Length; i++) chromas[i] = new ChromaFeature(t.Chromas[i].Time, t.Chromas[i].Length, t.Chromas[i].Note);
        var beats = new BeatFeature[t.Beats.Length];
        for (var i = 0; i < beats.Length; i++) beats[i] = new BeatFeature(t.Beats[i].Time, t.Beats[i].Bpm);
        song.onsets = new FeatureTrack<OnsetFeature>(onsets);
        song.chromas = new FeatureTrack<ChromaFeature>(chromas);
        song.beats = new FeatureTrack<BeatFeature>(beats);
        song.segments = new FeatureTrack<ValueFeature>(Values(t.Segments));
        song.volumes = new FeatureTrack<ValueFeature>(Values(t.Volumes));
        return song;
    }

    private static ValueFeature[] Values(ValueEntry[] entries)
    {
        var values = new ValueFeature[entries.Length];
        for (var i = 0; i < values.Length; i++) values[i] = new ValueFeature(entries[i].Time, entries[i].Length, entries[i].Value);
        return values;
    }
}
