namespace Canvasbeat.Audio;

/// <summary>
/// A song file read in interleaved sample frames from any point, holding only what it is decoding: the music
/// stream of a format the sound device has no decoder for plays from one of these.
/// </summary>
public interface ISeekableAudio : IDisposable
{
    int SampleRate { get; }
    int Channels { get; }
    /// <summary>The length in samples a channel, when the file tells it.</summary>
    long? Length { get; }

    /// <summary>Fills <paramref name="interleaved"/> with whole sample frames; fewer only at the end, 0 after it.</summary>
    int Read(Span<float> interleaved);

    /// <summary>Goes to sample <paramref name="sample"/> of each channel (clamped to the song).</summary>
    void Seek(long sample);
}
