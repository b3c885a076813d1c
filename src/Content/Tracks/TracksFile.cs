namespace Canvasbeat.Content.Tracks;

public readonly record struct OnsetEntry(float Time, float Strength);

/// <summary>A stretch of the song whose dominant pitch class is <see cref="Note"/>: 0 = A, 1 = A#, ..., 3 = C, ..., 11 = G#.</summary>
public readonly record struct ChromaEntry(float Time, float Length, int Note);

public readonly record struct BeatEntry(float Time, float Bpm);

/// <summary>A segment or volume entry: a stretch of the song with one value.</summary>
public readonly record struct ValueEntry(float Time, float Length, float Value);

/// <summary>tracks.json: the five feature tracks of a song, each ascending in time.</summary>
public sealed record TracksFile(OnsetEntry[] Onsets, ChromaEntry[] Chromas, BeatEntry[] Beats, ValueEntry[] Segments, ValueEntry[] Volumes)
{
    public const string Name = "tracks.json";

    public static TracksFile Read(string path) => TracksReader.Parse(ContentFile.ReadAll(path, ContentLimits.TracksBytes, Name));

    public static TracksFile Parse(byte[] json) => TracksReader.Parse(json);

    public string ToJson() => TracksWriter.Serialize(this);
}
