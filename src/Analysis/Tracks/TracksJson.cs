using Canvasbeat.Content.Tracks;

namespace Canvasbeat.Analysis.Tracks;

/// <summary>
/// The analysis's tracks as tracks.json: the content reader and writer do the file, with its one set of
/// rules; this maps the analysis's own feature records onto the file's entries and back.
/// </summary>
public static class TracksJson
{
    public static string Serialize(SongTracks tracks) => ToFile(tracks).ToJson();

    public static void Write(string path, SongTracks tracks) => File.WriteAllText(path, Serialize(tracks));

    public static void Write(Stream output, SongTracks tracks) => TracksWriter.Write(output, ToFile(tracks));

    public static SongTracks Parse(string json) => FromFile(TracksFile.Parse(System.Text.Encoding.UTF8.GetBytes(json)));

    public static SongTracks Read(string path) => FromFile(TracksFile.Read(path));

    /// <summary>Throws <see cref="Content.ContentException"/> naming the first rule a track breaks.</summary>
    public static void Validate(SongTracks tracks) => TrackRules.Check(ToFile(tracks));

    public static TracksFile ToFile(SongTracks t) => new(
        [.. t.Onsets.Select(o => new OnsetEntry(o.Time, o.Strength))],
        [.. t.Chromas.Select(c => new ChromaEntry(c.Time, c.Length, c.Note))],
        [.. t.Beats.Select(b => new BeatEntry(b.Time, b.Bpm))],
        [.. t.Segments.Select(v => new ValueEntry(v.Time, v.Length, v.Value))],
        [.. t.Volumes.Select(v => new ValueEntry(v.Time, v.Length, v.Value))]);

    public static SongTracks FromFile(TracksFile f) => new(
        [.. f.Onsets.Select(o => new Onset(o.Time, o.Strength))],
        [.. f.Chromas.Select(c => new Chroma(c.Time, c.Length, c.Note))],
        [.. f.Beats.Select(b => new Beat(b.Time, b.Bpm))],
        [.. f.Segments.Select(v => new ValueFeature(v.Time, v.Length, v.Value))],
        [.. f.Volumes.Select(v => new ValueFeature(v.Time, v.Length, v.Value))]);
}
