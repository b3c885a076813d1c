namespace Canvasbeat.Analysis.Tracks;

public sealed record Onset(float Time, float Strength);

/// <summary>A stretch of the song whose dominant pitch class is <see cref="Note"/>: 0 = A, 1 = A#, ..., 3 = C, ..., 11 = G#.</summary>
public sealed record Chroma(float Time, float Length, int Note);

public sealed record Beat(float Time, float Bpm);

/// <summary>A segment or volume feature: a stretch of the song with one value.</summary>
public sealed record ValueFeature(float Time, float Length, float Value);
