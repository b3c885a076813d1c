using System.Text.Json;
using System.Text.Json.Serialization;

namespace Canvasbeat.Analysis.Tracks;

/// <summary>Reads and writes tracks.json. Both directions check the rules the game relies on.</summary>
public static class TracksJson
{
    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = false,
        NumberHandling = JsonNumberHandling.Strict,
    };

    sealed record Document(List<Onset>? Onsets, List<Chroma>? Chromas, List<Beat>? Beats, List<ValueFeature>? Segments, List<ValueFeature>? Volumes);

    public static string Serialize(SongTracks tracks)
    {
        Validate(tracks);
        var text = JsonSerializer.Serialize(new Document(
            [.. tracks.Onsets.Select(o => o with { Time = Round(o.Time), Strength = Round(o.Strength) })],
            [.. tracks.Chromas.Select(c => c with { Time = Round(c.Time), Length = Round(c.Length) })],
            [.. tracks.Beats.Select(b => b with { Time = Round(b.Time), Bpm = Round(b.Bpm) })],
            [.. tracks.Segments.Select(RoundValue)],
            [.. tracks.Volumes.Select(RoundValue)]), Options);
        // One track per line keeps the file readable and its diffs small.
        return text.Replace(",\"chromas\"", ",\n\"chromas\"").Replace(",\"beats\"", ",\n\"beats\"")
            .Replace(",\"segments\"", ",\n\"segments\"").Replace(",\"volumes\"", ",\n\"volumes\"") + "\n";
    }

    public static void Write(string path, SongTracks tracks) => File.WriteAllText(path, Serialize(tracks));

    public static SongTracks Parse(string json)
    {
        var doc = JsonSerializer.Deserialize<Document>(json, Options) ?? throw new FormatException("tracks.json is empty");
        var tracks = new SongTracks(doc.Onsets ?? [], doc.Chromas ?? [], doc.Beats ?? [], doc.Segments ?? [], doc.Volumes ?? []);
        Validate(tracks);
        return tracks;
    }

    public static SongTracks Read(string path) => Parse(File.ReadAllText(path));

    /// <summary>Throws <see cref="FormatException"/> naming the first rule a track breaks.</summary>
    public static void Validate(SongTracks t)
    {
        CheckTimes("onsets", t.Onsets.Select(o => o.Time));
        CheckTimes("chromas", t.Chromas.Select(c => c.Time));
        CheckTimes("beats", t.Beats.Select(b => b.Time));
        CheckTimes("segments", t.Segments.Select(s => s.Time));
        CheckTimes("volumes", t.Volumes.Select(v => v.Time));
        CheckValues("onsets", t.Onsets.Select(o => o.Strength));
        CheckValues("chromas", t.Chromas.Select(c => c.Length));
        CheckValues("beats", t.Beats.Select(b => b.Bpm));
        CheckValues("segments", t.Segments.SelectMany(s => new[] { s.Length, s.Value }));
        CheckValues("volumes", t.Volumes.SelectMany(s => new[] { s.Length, s.Value }));
        if (t.Chromas.Any(c => c.Note is < 0 or > 11)) throw new FormatException("chromas: a note outside 0..11");
    }

    static void CheckTimes(string track, IEnumerable<float> times)
    {
        var previous = 0f;
        foreach (var time in times)
        {
            if (!float.IsFinite(time) || time < 0) throw new FormatException($"{track}: a time that is negative or not a number");
            if (time < previous) throw new FormatException($"{track}: times are not in ascending order");
            previous = time;
        }
    }

    static void CheckValues(string track, IEnumerable<float> values)
    {
        if (values.Any(v => !float.IsFinite(v) || v < 0)) throw new FormatException($"{track}: a value that is negative or not a number");
    }

    static float Round(float v) => MathF.Round(v, 4);

    static ValueFeature RoundValue(ValueFeature v) => new(Round(v.Time), Round(v.Length), Round(v.Value));
}
