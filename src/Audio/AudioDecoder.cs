using Canvasbeat.Audio.Flac;
using Canvasbeat.Audio.Qoa;
using Canvasbeat.Audio.Streams;
using Canvasbeat.Files;

namespace Canvasbeat.Audio;

/// <summary>
/// Opens WAV, OGG, Opus, MP3, FLAC and QOA files as mono streams. The game's own player decodes first (the
/// native decoder the caller hands in), so the tracks are timed on the samples that are heard; the
/// managed decoders read what it cannot, and everything when it is not there.
/// </summary>
public static class AudioDecoder
{
    public static AudioKind Detect(string path)
    {
        if (Directory.Exists(path)) throw new AudioFormatException($"{path}: is a folder, not a file");
        byte[] head;
        try
        {
            // Only a regular file is looked into: opening a FIFO would wait for a writer, and a device may never end.
            // Its size is the callers' to limit; only the head is read here.
            using var file = RegularFile.OpenRead(path, long.MaxValue, path);
            head = new byte[64];
            head = head[..file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false)];
        }
        catch (FileRefusedException e)
        {
            throw new AudioFormatException($"{path}: {e.Reason}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AudioFormatException($"{path}: cannot be read: {e.Message}", e);
        }
        if (head.Length == 0) throw new AudioFormatException($"{path}: the file is empty");
        var unsupported = AudioKinds.Unsupported(head);
        if (unsupported != null) throw new AudioFormatException($"{path}: {unsupported} audio is not read; the formats read are {AudioKinds.ReadFormats}");
        return AudioKinds.Sniff(head)
            ?? throw new AudioFormatException($"{path}: not a supported audio file ({AudioKinds.ReadFormats})");
    }

    /// <summary>
    /// Opens the file for reading in blocks, through <paramref name="native"/> (the player's decoder; null in runs
    /// without the window library) where it can; read errors later surface as <see cref="AudioFormatException"/> too.
    /// </summary>
    public static AudioStream Open(string path, IAudioDecoder? native)
    {
        var kind = Detect(path);
        AudioStream stream;
        try
        {
            stream = native?.TryOpen(path, kind) ?? OpenManaged(path, kind);
        }
        catch (AudioFormatException e) { throw new AudioFormatException($"{path}: {e.Message}", e); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AudioFormatException($"{path}: not a readable {kind.ToString().ToUpperInvariant()} file: {e.Message}", e);
        }
        try
        {
            if (stream.SampleRate is < 4000 or > 384000) throw new AudioFormatException($"{path}: unsupported sample rate {stream.SampleRate} Hz");
            if (stream.Channels < 1) throw new AudioFormatException($"{path}: no audio channels");
        }
        catch
        {
            stream.Dispose();
            throw;
        }
        return new CheckedStream(stream, path, kind);
    }

    public static AudioStream OpenManaged(string path, AudioKind kind) => kind switch
    {
        AudioKind.Wav => new WavStream(path),
        AudioKind.Ogg => ParallelVorbis.Open(path),
        AudioKind.Mp3 => new MpegStream(path),
        AudioKind.Opus => ParallelOpus.Open(path),
        AudioKind.Flac => ParallelFlac.Open(path),
        // QOA files are small next to their samples; they are decoded whole.
        _ => Whole(QoaDecoder.Decode(File.ReadAllBytes(path))),
    };

    static AudioStream Whole((float[] interleaved, int channels, int rate) decoded) =>
        decoded.channels < 1 ? throw new AudioFormatException("no audio channels")
            : ArrayAudioStream.FromInterleaved(decoded.interleaved, decoded.channels, decoded.rate);

    /// <summary>The whole song in memory, for the plot of the demo songs and for tests; the analysis streams instead.</summary>
    public static (float[] samples, int sampleRate) DecodeMono(string path)
    {
        using var stream = Open(path, null);
        var all = new List<float>(stream.Length is > 0 and < int.MaxValue ? (int)stream.Length : 1 << 20);
        var block = new float[1 << 16];
        int n;
        while ((n = stream.Read(block)) > 0) all.AddRange(block.AsSpan(0, n));
        if (all.Count == 0) throw new AudioFormatException($"{path}: holds no audio samples");
        return (all.ToArray(), stream.SampleRate);
    }

    public static float[] Downmix(float[] interleaved, int channels)
    {
        var mono = new float[interleaved.Length / channels];
        AudioStream.Downmix(interleaved, channels, mono);
        return mono;
    }

    /// <summary>Names the file in every error a decoder throws while reading.</summary>
    sealed class CheckedStream(AudioStream inner, string path, AudioKind kind) : AudioStream
    {
        public override int SampleRate => inner.SampleRate;
        public override int Channels => inner.Channels;
        public override long? Length => inner.Length;

        public override int Read(Span<float> mono)
        {
            try { return inner.Read(mono); }
            catch (AudioFormatException e) { throw new AudioFormatException($"{path}: {e.Message}", e); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                throw new AudioFormatException($"{path}: not a readable {kind.ToString().ToUpperInvariant()} file: {e.Message}", e);
            }
        }

        public override void Dispose() => inner.Dispose();
    }
}
