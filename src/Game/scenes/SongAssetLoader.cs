using Canvasbeat.Content;
using Canvasbeat.Content.Catalogue;
using Canvasbeat.Content.Songs;
using Canvasbeat.Content.Tracks;
using Canvasbeat.Engine.Audio;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Game.Play;

namespace Canvasbeat.Game.Scenes;

/// <summary>
/// Turns song folders that the content rules accept into <see cref="SongsData"/>: first what names the song and
/// its clip, then, when it is played, the picture decoded and the tracks copied. The audio is not decoded here:
/// the clip names the file and the device streams it.
/// </summary>
public static class SongAssetLoader
{
    public const int PictureWidth = SongPicture.Width;
    public const int PictureHeight = SongPicture.Height;

    /// <summary>One song folder; throws <see cref="SongAssetException"/> naming the song when it is not playable.</summary>
    public static SongsData Load(string folder)
    {
        var slug = Path.GetFileName(Path.TrimEndingDirectorySeparator(folder));
        try
        {
            var read = SongFolder.Read(folder);
            var song = Shell(read);
            Fill(song, read);
            return song;
        }
        catch (ContentException e) { throw new SongAssetException($"Song '{e.Song ?? Printable.Escape(slug)}': {e.Message}.", e); }
    }

    /// <summary>The asset of a song folder's header: title, file name and the clip that streams its audio; no picture, no tracks yet.</summary>
    public static SongsData Shell(SongHeader header)
    {
        var file = header.Song;
        return new SongsData { title = file.Title, fileName = file.FileName, audioClip = new AudioClip(file.Title, (float)file.Length, filePath: header.AudioPath) };
    }

    /// <summary>Puts the folder's picture, decoded, and its tracks into <paramref name="song"/>.</summary>
    /// <exception cref="ContentException">The picture cannot be decoded; the exception names the song.</exception>
    public static void Fill(SongsData song, SongFolder folder)
    {
        var file = folder.Song;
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
    }

    /// <summary>Takes the picture and tracks out of an asset no longer used, leaving what names it.</summary>
    public static void Empty(SongsData song)
    {
        song.texture = null;
        song.onsets = new();
        song.chromas = new();
        song.beats = new();
        song.segments = new();
        song.volumes = new();
    }

    private static ValueFeature[] Values(ValueEntry[] entries)
    {
        var values = new ValueFeature[entries.Length];
        for (var i = 0; i < values.Length; i++) values[i] = new ValueFeature(entries[i].Time, entries[i].Length, entries[i].Value);
        return values;
    }
}
