/*
 * Turns a whole audio file into one mono float array plus its sample rate. DecodeMono asks Detect
 * for the kind, judged from the leading bytes, hands the path or the file's bytes to the matching
 * decoder, checks the result and averages the channels through Downmix. The WAV, OGG and MP3
 * readers share ReadAll, which pulls blocks until the source runs dry. Decoding failures surface
 * as AudioFormatException with the path in front, except running out of memory, which passes
 * through unchanged.
 */
using NAudio.Wave;
using NLayer;
using NVorbis;
using Canvasbeat.Analysis.Decoding.Flac;
using Canvasbeat.Analysis.Decoding.Qoa;

namespace Canvasbeat.Analysis.Decoding;

/// <summary>Reads WAV, OGG, MP3, FLAC and QOA files into mono samples in -1..1.</summary>
public static class AudioDecoder
{
    public static AudioKind Detect(string path)
    {
        if (Directory.Exists(path)) throw new AudioFormatException($"{path}: is a folder, not a file");
        byte[] head;
        try
        {
            using var file = File.OpenRead(path);
            head = new byte[64];
            head = head[..file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AudioFormatException($"{path}: cannot be read: {e.Message}", e);
        }
        if (head.Length == 0) throw new AudioFormatException($"{path}: the file is empty");
        // Runs before Sniff because Opus also starts with OggS and would otherwise pass as Ogg.
        // The OpusHead mark ends at byte 36, within the 64 bytes read.
        var unsupported = AudioKinds.Unsupported(head);
        if (unsupported != null) throw new AudioFormatException($"{path}: {unsupported} audio is not supported (use WAV, OGG Vorbis, MP3, FLAC or QOA)");
        return AudioKinds.Sniff(head)
            ?? throw new AudioFormatException($"{path}: not a supported audio file (WAV, OGG, MP3, FLAC or QOA)");
    }

    public static (float[] samples, int sampleRate) DecodeMono(string path)
    {
        // Stays outside the try: Detect's messages already carry the path, and the catch below
        // would prefix it a second time.
        var kind = Detect(path);
        (float[] interleaved, int channels, int rate) decoded;
        try
        {
            decoded = kind switch
            {
                AudioKind.Wav => ReadWav(path),
                AudioKind.Ogg => ReadOgg(path),
                AudioKind.Mp3 => ReadMp3(path),
                AudioKind.Flac => FlacDecoder.Decode(File.ReadAllBytes(path)),
                _ => QoaDecoder.Decode(File.ReadAllBytes(path)),
            };
        }
        catch (AudioFormatException e)
        {
            throw new AudioFormatException($"{path}: {e.Message}", e);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AudioFormatException($"{path}: not a readable {kind.ToString().ToUpperInvariant()} file: {e.Message}", e);
        }
        if (decoded.rate is < 4000 or > 384000)
            throw new AudioFormatException($"{path}: unsupported sample rate {decoded.rate} Hz");
        if (decoded.channels < 1) throw new AudioFormatException($"{path}: no audio channels");
        // Fewer samples than channels means not one whole frame, so the downmix would come out
        // empty.
        if (decoded.interleaved.Length < decoded.channels)
            throw new AudioFormatException($"{path}: holds no audio samples");
        return (Downmix(decoded.interleaved, decoded.channels), decoded.rate);
    }

    public static float[] Downmix(float[] interleaved, int channels)
    {
        // Mono input comes back as the same array, not a copy, so a change to one shows in the
        // other.
        if (channels == 1) return interleaved;
        // Integer division drops an incomplete last frame: 7 stereo samples give 3 mono ones.
        var mono = new float[interleaved.Length / channels];
        var scale = 1f / channels;
        for (int i = 0, k = 0; i < mono.Length; i++)
        {
            float sum = 0;
            for (var c = 0; c < channels; c++) sum += interleaved[k++];
            mono[i] = sum * scale;
        }
        return mono;
    }

    static (float[], int, int) ReadWav(string path)
    {
        using var reader = new WaveFileReader(path);
        var provider = reader.ToSampleProvider();
        var format = provider.WaveFormat;
        // The reader takes whole sample frames only: 5.1 audio's 6 channels do not divide a power of two.
        return (ReadAll((b, o, c) => provider.Read(b.AsSpan(o, c)), reader.SampleCount * format.Channels, format.Channels), format.Channels, format.SampleRate);
    }

    static (float[], int, int) ReadOgg(string path)
    {
        using var reader = new VorbisReader(path);
        return (ReadAll((b, o, c) => reader.ReadSamples(b, o, c), reader.TotalSamples * reader.Channels), reader.Channels, reader.SampleRate);
    }

    static (float[], int, int) ReadMp3(string path)
    {
        using var reader = new MpegFile(path);
        var (samples, rate, channels) = (ReadAll((b, o, c) => reader.ReadSamples(b, o, c), 0), reader.SampleRate, reader.Channels);
        return (samples, channels, rate);
    }

    /// <summary>
    /// The expected count only sizes the list up front; the loop ends when read returns 0, whatever
    /// was expected. A count of 0, as ReadMp3 passes, starts with room for 1 &lt;&lt; 20 samples.
    /// </summary>
    static float[] ReadAll(Func<float[], int, int, int> read, long expected, int frame = 1)
    {
        // Rounds down to whole frames: 6 channels give 65536 / 6 * 6 = 65532.
        var buffer = new float[65536 / frame * frame];
        var all = new List<float>(expected is > 0 and < int.MaxValue ? (int)expected : 1 << 20);
        int n;
        while ((n = read(buffer, 0, buffer.Length)) > 0) all.AddRange(buffer.AsSpan(0, n));
        return all.ToArray();
    }
}
