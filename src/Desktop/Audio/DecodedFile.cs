using Canvasbeat.Audio;
using Canvasbeat.Audio.Flac;
using Canvasbeat.Audio.Qoa;
using Canvasbeat.Audio.Streams;

namespace Canvasbeat.Desktop.Audio;

/// <summary>The samples of a song file the sound device cannot stream, decoded whole so they can play from memory.</summary>
internal static class DecodedFile
{
    /// <summary>Interleaved samples, rate and channels; no samples when the file is not one the managed decoders read.</summary>
    public static (float[] samples, int frequency, int channels) Read(string path)
    {
        try
        {
            var (samples, channels, rate) = AudioDecoder.Detect(path) switch
            {
                AudioKind.Flac => FlacDecoder.Decode(File.ReadAllBytes(path)),
                AudioKind.Qoa => QoaDecoder.Decode(File.ReadAllBytes(path)),
                AudioKind.Opus => OpusStream.DecodeWhole(path),
                _ => ([], 1, 44100),
            };
            return channels is >= 1 and <= 8 && rate > 0 ? (samples, rate, channels) : ([], 44100, 1);
        }
        catch (Exception e) when (e is AudioFormatException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return ([], 44100, 1);
        }
    }
}
