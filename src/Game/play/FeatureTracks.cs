namespace Canvasbeat.Game.Play;

// The analysis features a song asset carries; times are seconds from the start of the audio.

/// <summary>A strong change in the sound; strong ones launch drops.</summary>
public readonly record struct OnsetFeature(float time, float strength);

/// <summary>The dominant pitch class over a stretch: 0 to 11 in the order A, A♯, B, C, … G♯.</summary>
public readonly record struct ChromaFeature(float time, float length, int note);

public readonly record struct BeatFeature(float time, float bpm);

/// <summary>A value over a stretch: a segment's or a volume window's.</summary>
public readonly record struct ValueFeature(float time, float length, float value);
