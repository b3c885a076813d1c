using NLayer;
using NVorbis;

namespace Canvasbeat.Audio.Streams;

/// <summary>OGG Vorbis through NVorbis, block by block.</summary>
internal sealed class VorbisStream(string path) : InterleavedAudioStream
{
    readonly VorbisReader m_reader = new(path);

    public override int SampleRate => m_reader.SampleRate;
    public override int Channels => m_reader.Channels;
    public override long? Length => m_reader.TotalSamples > 0 ? m_reader.TotalSamples : null;
    protected override int ReadInterleaved(float[] interleaved, int count) => m_reader.ReadSamples(interleaved, 0, count);
    public override void Dispose() => m_reader.Dispose();
}

/// <summary>MP3 through NLayer, block by block: the fallback when the game's own player is not there.</summary>
internal sealed class MpegStream(string path) : InterleavedAudioStream
{
    readonly MpegFile m_file = new(path);

    public override int SampleRate => m_file.SampleRate;
    public override int Channels => m_file.Channels;
    protected override int ReadInterleaved(float[] interleaved, int count) => m_file.ReadSamples(interleaved, 0, count);
    public override void Dispose() => m_file.Dispose();
}
