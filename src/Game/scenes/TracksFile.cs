using System.Text.Json;
using System.Text.Json.Serialization;

namespace Canvasbeat.Game.Scenes;

/// <summary>
/// tracks.json of a song folder: the five feature tracks. Refused whole when a track is out of time
/// order or holds NaN, infinite or negative times or notes outside 0 to 11, since the scheduler
/// walks each track forward once and trusts its order.
/// </summary>
public static class TracksFile
{
    private sealed class Dto
    {
        public List<OnsetDto>? onsets { get; set; }
        public List<ChromaDto>? chromas { get; set; }
        public List<BeatDto>? beats { get; set; }
        public List<ValueDto>? segments { get; set; }
        public List<ValueDto>? volumes { get; set; }
    }

    private sealed record OnsetDto(float time, float strength);
    private sealed record ChromaDto(float time, float length, int note);
    private sealed record BeatDto(float time, float bpm);
    private sealed record ValueDto(float time, float length, float value);

    private static readonly JsonSerializerOptions s_options = new()
    {
        // "NaN" and "Infinity" are read so that they can be refused by name rather than as a parse error.
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // A feature without one of its members is refused, not read as 0.
        RespectRequiredConstructorParameters = true,
    };

    /// <summary>Reads the tracks into the song asset; throws <see cref="SongAssetException"/> naming the song and the track.</summary>
    public static void Read(string json, SongsData song)
    {
        Dto dto;
        try { dto = JsonSerializer.Deserialize<Dto>(json, s_options) ?? new Dto(); }
        catch (JsonException e)
        {
            // The path ("$.onsets[3]") names the track and the entry.
            var track = e.Path is { Length: > 2 } p && p.StartsWith("$.") ? p[2..].Split('[', '.')[0] : null;
            var what = track == null ? "tracks.json" : $"track '{track}' of tracks.json";
            throw new SongAssetException($"Song '{song.title}': {what} cannot be read (at {e.Path ?? "$"}): {e.Message}", e);
        }
        // A song without onsets is written with an empty list; no list at all is another format.
        if (dto.onsets == null) throw new SongAssetException($"Song '{song.title}': track 'onsets' is missing from tracks.json.");

        song.onsets = Track(song, "onsets", dto.onsets, o => new OnsetFeature(o.time, o.strength), o => o.time,
            o => Finite(o.strength, "strength"));
        song.chromas = Track(song, "chromas", dto.chromas, c => new ChromaFeature(c.time, c.length, c.note), c => c.time,
            c => Finite(c.length, "length") ?? (c.note is < 0 or > 11 ? $"a note of {c.note}, outside 0 to 11" : null));
        song.beats = Track(song, "beats", dto.beats, b => new BeatFeature(b.time, b.bpm), b => b.time, b => Finite(b.bpm, "bpm"));
        song.segments = Track(song, "segments", dto.segments, v => new ValueFeature(v.time, v.length, v.value), v => v.time,
            v => Finite(v.length, "length") ?? Finite(v.value, "value"));
        song.volumes = Track(song, "volumes", dto.volumes, v => new ValueFeature(v.time, v.length, v.value), v => v.time,
            v => Finite(v.length, "length") ?? Finite(v.value, "value"));
    }

    private static string? Finite(float v, string field) => float.IsFinite(v) ? null : $"a {field} of {v}";

    private static FeatureTrack<T> Track<TDto, T>(SongsData song, string name, List<TDto>? items, Func<TDto, T> make,
        Func<TDto, float> timeOf, Func<TDto, string?> fault) where T : struct
    {
        if (items == null) return new FeatureTrack<T>();
        var features = new T[items.Count];
        var previous = 0f;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i] ?? throw Refuse(song, name, i, "an empty entry");
            var t = timeOf(item);
            if (!float.IsFinite(t)) throw Refuse(song, name, i, $"a time of {t}");
            if (t < 0) throw Refuse(song, name, i, $"a negative time ({t})");
            if (i > 0 && t < previous) throw Refuse(song, name, i, $"a time of {t} after {previous}: the times are not ascending");
            if (fault(item) is { } what) throw Refuse(song, name, i, what);
            previous = t;
            features[i] = make(item);
        }
        return new FeatureTrack<T>(features);
    }

    private static SongAssetException Refuse(SongsData song, string track, int index, string what) =>
        new($"Song '{song.title}': track '{track}' has {what} at entry {index}.");
}
