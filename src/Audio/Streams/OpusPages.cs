using System.Buffers.Binary;
using Microsoft.Win32.SafeHandles;

namespace Canvasbeat.Audio.Streams;

/// <summary>
/// Where the pages of an Ogg Opus file start and the sample count each reaches, read from their headers alone, with
/// the song's channels, pre-skip and length: enough to start decoding near any sample. Only a file that is one plain
/// stream of whole pages has them; a chained or cut file is read front to back instead.
/// </summary>
internal sealed class OpusPages
{
    /// <summary>The most samples one packet holds (120 ms).</summary>
    const int MaxPacket = OpusStream.Rate * 120 / 1000;

    /// <summary>A page of the song's stream: where it starts and the sample count after the last packet it completes (-1: none).</summary>
    public readonly record struct Page(long Offset, long Granule);

    OpusPages(Page[] pages, int channels, int preSkip, long length)
    {
        Pages = pages;
        Channels = channels;
        PreSkip = preSkip;
        Length = length;
    }

    /// <summary>From the page that ends the headers (counted as granule 0) on.</summary>
    public Page[] Pages { get; }
    public int Channels { get; }
    public int PreSkip { get; }
    /// <summary>The song's samples a channel, pre-skip left out.</summary>
    public long Length { get; }

    /// <summary>The pages of the file open in <paramref name="handle"/>; null when it is not one plain stream of whole pages. Header errors throw.</summary>
    public static OpusPages? Of(string path, SafeFileHandle handle)
    {
        int channels, preSkip;
        long? length;
        using (var head = new OpusStream(path)) (channels, preSkip, length) = (head.Channels, head.PreSkip, head.Length);
        if (length is not { } total || Index(handle) is not { } pages || pages[^1].Granule - preSkip < total) return null;
        return new OpusPages(pages, channels, preSkip, total);
    }

    /// <summary>The last page at or before stream sample <paramref name="granule"/> that a decoder can start from.</summary>
    public int StartFor(long granule)
    {
        var start = 0;
        for (var p = 0; p < Pages.Length; p++)
            if (Pages[p].Granule >= 0 && Pages[p].Granule <= Math.Max(0, granule)) start = p;
        return start;
    }

    static Page[]? Index(SafeFileHandle handle)
    {
        var size = RandomAccess.GetLength(handle);
        var header = new byte[27 + 255];
        var pages = new List<Page>();
        long at = 0;
        int? serial = null;
        var packetsDone = 0;
        var headerPage = -1;
        long reached = 0, packetsSince = 0;
        while (at < size)
        {
            if (RandomAccess.Read(handle, header.AsSpan(0, 27), at) < 27 || !header.AsSpan(0, 4).SequenceEqual("OggS"u8)) return null;
            var segments = header[26];
            if (RandomAccess.Read(handle, header.AsSpan(27, segments), at + 27) < segments) return null;
            var pageSerial = BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(14));
            // Another stream's pages, or a second start of this one (a file joined to itself): not one plain stream.
            if ((serial ??= pageSerial) != pageSerial || (at > 0 && (header[5] & 0x02) != 0)) return null;
            var body = 0;
            var packetsBefore = packetsDone;
            for (var i = 0; i < segments; i++)
            {
                body += header[27 + i];
                if (header[27 + i] < 255) packetsDone++;
            }
            packetsSince += packetsDone - packetsBefore;
            if (at + 27 + segments + body > size) return null;
            var granule = BinaryPrimitives.ReadInt64LittleEndian(header.AsSpan(6));
            // Sample counts only grow (a page that went back could not be found by its count), and by no more than
            // the packets finished since could hold: a count beyond that (a last page claiming days) is a lie.
            if (granule >= 0 && headerPage >= 0)
            {
                if (granule < reached || granule - reached > packetsSince * MaxPacket) return null;
                reached = granule;
                packetsSince = 0;
            }
            if (headerPage < 0 && packetsDone >= 2)
            {
                // The comment header ends this page; the sound begins on the next.
                headerPage = pages.Count;
                pages.Add(new Page(at, 0));
            }
            else if (headerPage >= 0) pages.Add(new Page(at, granule));
            at += 27 + segments + body;
        }
        return headerPage < 0 || pages.Count < 2 ? null : [.. pages];
    }
}
