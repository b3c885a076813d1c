namespace Canvasbeat.Audio.Flac;

/// <summary>A FLAC file decoded whole into interleaved samples, for what needs them all at once.</summary>
public static class FlacDecoder
{
    /// <summary>About three hours of 48 kHz stereo; more would not fit one array of samples.</summary>
    const long MaxSamples = 1L << 30;

    public static (float[] samples, int channels, int sampleRate) Decode(byte[] data)
    {
        using var stream = new FlacFileStream(new MemoryStream(data, writable: false));
        var channels = stream.Channels;
        if (stream.Length * channels > MaxSamples) throw new AudioFormatException($"the FLAC stream is too long ({stream.Length} samples)");
        var output = new List<float>((int)Math.Min(stream.Length is > 0 ? stream.Length.Value * channels : 1 << 20, 1 << 24));
        var block = new float[4096 * channels];
        int n;
        while ((n = stream.Read(block)) > 0)
        {
            output.AddRange(block.AsSpan(0, n));
            if (output.Count > MaxSamples) throw new AudioFormatException("the FLAC stream is too long");
        }
        return (output.ToArray(), channels, stream.SampleRate);
    }
}
