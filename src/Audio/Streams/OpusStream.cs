using System.Buffers.Binary;
using Concentus;
using NVorbis.Contracts;
using NVorbis.Ogg;

namespace Canvasbeat.Audio.Streams;

/// <summary>
/// Ogg Opus through Concentus, packet by packet: the Ogg pages are read by NVorbis's container reader, each
/// packet is decoded at 48 kHz, the encoder's pre-skip is left out and the last page's position ends the song,
/// as the format lays down. Mono, stereo and channel-mapping family 1 up to two channels.
/// </summary>
public sealed class OpusStream : InterleavedAudioStream
{
    /// <summary>Opus always decodes at 48 kHz, whatever rate the file was made from.</summary>
    public const int Rate = 48000;
    // The longest packet lasts 120 ms.
    const int MaxFrame = Rate * 120 / 1000;

    readonly Stream m_file;
    readonly ContainerReader m_container;
    readonly IPacketProvider m_packets;
    readonly IOpusDecoder m_decoder;
    readonly int m_channels;
    readonly float[] m_pcm;
    readonly long? m_length;
    byte[] m_packet = new byte[1500];
    int m_skip;
    int m_pcmStart, m_pcmCount;
    long m_produced;

    static OpusStream() =>
        // The managed decoder on every machine, so a song's tracks do not depend on whether libopus is installed.
        OpusCodecFactory.AttemptToUseNativeLibrary = false;

    public OpusStream(string path)
    {
        m_file = File.OpenRead(path);
        try
        {
            m_container = new ContainerReader(m_file, closeOnDispose: false);
            IPacketProvider? first = null;
            m_container.NewStreamCallback = provider => { first ??= provider; return true; };
            if (!m_container.TryInit() || first == null) throw new AudioFormatException("not an Ogg file");
            m_packets = first;
            var head = ReadPacket() ?? throw new AudioFormatException("the Opus header is missing");
            (m_channels, m_skip) = ParseHead(head.Span);
            PreSkip = m_skip;
            if (ReadPacket() is not { } tags || !tags.Span.StartsWith("OpusTags"u8)) throw new AudioFormatException("the Opus comment header is missing");
            m_decoder = OpusCodecFactory.CreateDecoder(Rate, m_channels, null);
            m_pcm = new float[MaxFrame * m_channels];
            var granules = LastGranule(path);
            if (granules > m_skip) m_length = granules - m_skip;
        }
        catch (Exception e)
        {
            m_file.Dispose();
            throw Refusal(e);
        }
    }

    /// <summary>
    /// What the container reader throws at damaged pages (errors of every kind, an index out of range among
    /// them) as the one error the readers of audio files give.
    /// </summary>
    static Exception Refusal(Exception e) =>
        e is AudioFormatException or OutOfMemoryException or IOException or UnauthorizedAccessException ? e
            : new AudioFormatException($"damaged Ogg pages: {e.Message}", e);

    /// <summary>Every sample of the file, interleaved, for a player that plays from memory.</summary>
    public static (float[] Interleaved, int Channels, int Rate) DecodeWhole(string path)
    {
        using var stream = new OpusStream(path);
        var all = new List<float>(stream.Length is { } n and < int.MaxValue / 2 ? (int)n * stream.Channels : 1 << 20);
        var block = new float[MaxFrame * stream.Channels];
        int read;
        while ((read = stream.ReadInterleaved(block, block.Length)) > 0) all.AddRange(block.AsSpan(0, read));
        return (all.ToArray(), stream.Channels, Rate);
    }

    /// <summary>The last page's granule position, which counts every sample made, pre-skip included; 0 when unknown.</summary>
    static long LastGranule(string path)
    {
        // A reader of its own: finding the last page moves through the file.
        using var file = File.OpenRead(path);
        using var container = new ContainerReader(file, closeOnDispose: false);
        IPacketProvider? first = null;
        container.NewStreamCallback = provider => { first ??= provider; return true; };
        return container.TryInit() && first is { CanSeek: true } ? first.GetGranuleCount() : 0;
    }

    /// <summary>The samples the encoder put in front of the song, which are never heard.</summary>
    internal int PreSkip { get; }

    public override int SampleRate => Rate;
    public override int Channels => m_channels;
    public override long? Length => m_length;

    /// <summary>The channels and the pre-skip from the identification header; throws when it is not one this reads.</summary>
    static (int Channels, int PreSkip) ParseHead(ReadOnlySpan<byte> head)
    {
        if (head.Length < 19 || !head.StartsWith("OpusHead"u8)) throw new AudioFormatException("the Opus header is missing");
        if (head[8] >> 4 != 0) throw new AudioFormatException($"Opus version {head[8]} is not read");
        int channels = head[9], family = head[18];
        if (channels is < 1 or > 2 || family > 1)
            throw new AudioFormatException($"Opus with {channels} channels (mapping family {family}) is not read; mono and stereo are");
        if (family == 1 && (head.Length < 21 + channels || head[19] != 1))
            throw new AudioFormatException("Opus with more than one coded stream is not read");
        return (channels, BinaryPrimitives.ReadUInt16LittleEndian(head[10..]));
    }

    /// <summary>The next packet's bytes, or null at the end of the stream.</summary>
    ReadOnlyMemory<byte>? ReadPacket()
    {
        IPacket? packet;
        try { packet = m_packets.GetNextPacket(); }
        catch (Exception e) { throw Refusal(e); }
        if (packet == null) return null;
        try
        {
            var length = packet.BitsRemaining / 8;
            if (m_packet.Length < length) m_packet = new byte[Math.Max(length, m_packet.Length * 2)];
            var i = 0;
            for (; i + 8 <= length; i += 8) BinaryPrimitives.WriteUInt64LittleEndian(m_packet.AsSpan(i), packet.ReadBits(64));
            for (; i < length; i++) m_packet[i] = (byte)packet.ReadBits(8);
            return m_packet.AsMemory(0, length);
        }
        catch (Exception e) { throw Refusal(e); }
        finally { packet.Done(); }
    }

    protected override int ReadInterleaved(float[] interleaved, int count)
    {
        var filled = 0;
        while (filled < count)
        {
            if (m_pcmCount == 0 && !DecodeNext()) break;
            var frames = Math.Min(m_pcmCount, (count - filled) / m_channels);
            if (m_length is { } length) frames = (int)Math.Min(frames, length - m_produced);
            if (frames <= 0) break;
            m_pcm.AsSpan(m_pcmStart * m_channels, frames * m_channels).CopyTo(interleaved.AsSpan(filled));
            m_pcmStart += frames;
            m_pcmCount -= frames;
            m_produced += frames;
            filled += frames * m_channels;
        }
        return filled;
    }

    bool DecodeNext()
    {
        while (true)
        {
            if (m_length is { } length && m_produced >= length) return false;
            if (ReadPacket() is not { } packet) return false;
            if (packet.Length == 0) continue;
            int frames;
            try { frames = m_decoder.Decode(packet.Span, m_pcm, MaxFrame, false); }
            // The decoder meets damaged packets with errors of every kind, its own and others (an index out of range).
            catch (Exception e) when (e is not OutOfMemoryException) { throw new AudioFormatException($"a damaged Opus packet: {e.Message}"); }
            var skipped = Math.Min(m_skip, frames);
            m_skip -= skipped;
            m_pcmStart = skipped;
            m_pcmCount = frames - skipped;
            if (m_pcmCount > 0) return true;
        }
    }

    public override void Dispose()
    {
        m_container.Dispose();
        m_file.Dispose();
    }
}
