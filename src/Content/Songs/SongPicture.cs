using System.Buffers.Binary;

namespace Canvasbeat.Content.Songs;

/// <summary>
/// What a song's picture file claims before it is decoded: PNG or JPEG, its size, and (for PNG) every
/// chunk whole and matching its checksum. A picture is checked this way before any pixel is decoded.
/// </summary>
public static class SongPicture
{
    /// <summary>Twice the canvas cover's size: drop colours are sampled at twice the cover's pixel.</summary>
    public const int Width = 520;
    public const int Height = 336;
    /// <summary>Any picture larger than this is refused before decoding (splash shapes, imported pictures).</summary>
    public const int MaxSide = 16384;
    public const long MaxPixels = 64L * 1024 * 1024;

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The width and height the file declares; refused when it is neither a sound PNG nor a JPEG.</summary>
    public static (int Width, int Height) Measure(ReadOnlySpan<byte> file, string what)
    {
        var (width, height) = file.StartsWith(PngSignature) ? Png(file, what)
            : file.Length > 3 && file[0] == 0xFF && file[1] == 0xD8 && file[2] == 0xFF ? Jpeg(file, what)
            : throw new ContentException($"{what} is not a PNG or JPEG picture");
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || (long)width * height > MaxPixels)
            throw new ContentException($"{what} claims {width} x {height}; a picture may be at most {MaxSide} a side and {MaxPixels >> 20} megapixels");
        return (width, height);
    }

    private static (int, int) Png(ReadOnlySpan<byte> file, string what)
    {
        var at = 8;
        (int, int)? size = null;
        while (true)
        {
            if (at + 12 > file.Length) throw new ContentException($"{what} is cut short");
            var length = BinaryPrimitives.ReadUInt32BigEndian(file[at..]);
            if (length > int.MaxValue || at + 12 + (long)length > file.Length) throw new ContentException($"{what} is cut short");
            var type = file.Slice(at + 4, 4);
            var data = file.Slice(at + 8, (int)length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(file[(at + 8 + (int)length)..]);
            if (Crc(file.Slice(at + 4, 4 + (int)length)) != crc) throw new ContentException($"{what} is damaged (a chunk fails its checksum)");
            if (size == null)
            {
                if (!type.SequenceEqual("IHDR"u8) || length < 13) throw new ContentException($"{what} is damaged (no header chunk)");
                size = ((int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data), int.MaxValue), (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data[4..]), int.MaxValue));
            }
            if (type.SequenceEqual("IEND"u8)) return size.Value;
            at += 12 + (int)length;
        }
    }

    private static (int, int) Jpeg(ReadOnlySpan<byte> file, string what)
    {
        var at = 2;
        while (at + 4 <= file.Length)
        {
            if (file[at] != 0xFF) throw new ContentException($"{what} is damaged (a broken marker)");
            var marker = file[at + 1];
            if (marker == 0xFF) { at++; continue; }
            if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7)) { at += 2; continue; }
            if (marker == 0xD9) break;
            var length = BinaryPrimitives.ReadUInt16BigEndian(file[(at + 2)..]);
            if (length < 2 || at + 2 + length > file.Length) break;
            // Start of frame: every kind except the huffman (C4), arithmetic conditioning (CC) and JPG (C8) tables.
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                if (length < 7) break;
                return (BinaryPrimitives.ReadUInt16BigEndian(file[(at + 7)..]), BinaryPrimitives.ReadUInt16BigEndian(file[(at + 5)..]));
            }
            if (marker == 0xDA) break;
            at += 2 + length;
        }
        throw new ContentException($"{what} is damaged (no frame header)");
    }

    private static readonly uint[] s_crcTable = CrcTable();

    private static uint[] CrcTable()
    {
        var table = new uint[256];
        for (var n = 0; n < table.Length; n++)
        {
            var c = (uint)n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    private static uint Crc(ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data) c = s_crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return ~c;
    }
}
