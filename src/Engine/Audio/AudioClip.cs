namespace Canvasbeat.Engine.Audio;

/// <summary>
/// A piece of sound: its length and, where it comes from a file, the path the backend streams it from.
/// Samples are produced on demand (a decoder or a generator), never kept for a whole song unless asked.
/// </summary>
public sealed class AudioClip
{
    private readonly Func<float[]>? m_loadSamples;
    private float[]? m_samples;

    public string name { get; }
    public float length { get; }
    public int frequency { get; }
    public int channels { get; }
    /// <summary>The audio file a device streams from; null for clips made in code.</summary>
    public string? filePath { get; }

    public AudioClip(string name, float length, int frequency = 44100, int channels = 1, string? filePath = null, Func<float[]>? loadSamples = null)
    {
        if (!(length >= 0)) throw new ArgumentOutOfRangeException(nameof(length), $"The clip {name} has no valid length.");
        this.name = name;
        this.length = length;
        this.frequency = frequency;
        this.channels = channels;
        this.filePath = filePath;
        m_loadSamples = loadSamples;
    }

    public static AudioClip FromSamples(string name, float[] samples, int frequency, int channels = 1) =>
        new(name, samples.Length / (float)(frequency * channels), frequency, channels, null, () => samples) { m_samples = samples };

    /// <summary>Interleaved samples in -1..1, loaded on first use.</summary>
    public float[] GetSamples() => m_samples ??= m_loadSamples?.Invoke() ?? Array.Empty<float>();
}
