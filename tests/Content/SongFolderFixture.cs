/*
 * Builds throwaway song folders on disk for content tests: Song writes a JSON description, an
 * audio file, a PNG and a tracks file under songs/, with optional overrides for the two texts. The
 * PNG is assembled by hand: Png lays out the chunks, and Chunk frames each with its length and the
 * checksum from Crc. MakeFifo works on any path, swapping it for a named pipe.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;

namespace Canvasbeat.Content.Tests;

/// <summary>A temporary data folder with song folders written into its songs/; gone when disposed.</summary>
internal sealed partial class SongFolderFixture : IDisposable
{
    public string Root { get; } = Directory.CreateTempSubdirectory("canvasbeat-content-").FullName;
    public string Songs => Path.Combine(Root, "songs");

    public const string Tracks = """
        {"onsets": [{"time": 1.0, "strength": 0.8}, {"time": 1.5, "strength": 0.4}],
         "chromas": [{"time": 0.0, "length": 0.5, "note": 3}],
         "beats": [{"time": 0.5, "bpm": 120.0}],
         "segments": [{"time": 0.0, "length": 12.0, "value": 0.4}],
         "volumes": [{"time": 0.0, "length": 0.1, "value": 0.2}]}
        """;

    /// <summary>
    /// Without an id the JSON leaves out id, level and type together, so level matters only when an
    /// id is passed. Title and id are inserted as they are, so they must already be valid inside a
    /// JSON string. Of the three closing braces, two end the interpolation and the last closes the
    /// object.
    /// </summary>
    public static string SongJson(string title, string? id = null, int level = 1) =>
        $$"""{"title": "{{title}}", "fileName": "f", "audio": "audio.wav", "picture": "picture.png", "length": 3{{(id == null ? "" : $", \"id\": \"{id}\", \"level\": {level}, \"type\": 0")}}}""";

    /// <summary>A complete song folder under songs/; returns its path.</summary>
    public string Song(string slug, string? songJson = null, string? tracks = null, string? title = null, string? id = null)
    {
        var dir = Directory.CreateDirectory(Path.Combine(Songs, slug)).FullName;
        // A given songJson wins outright: title and id count only when it is null, and a null
        // title falls back to the slug.
        File.WriteAllText(Path.Combine(dir, "song.json"), songJson ?? SongJson(title ?? slug, id));
        File.WriteAllBytes(Path.Combine(dir, "audio.wav"), new byte[44]);
        File.WriteAllBytes(Path.Combine(dir, "picture.png"), Png(520, 336));
        File.WriteAllText(Path.Combine(dir, "tracks.json"), tracks ?? Tracks);
        return dir;
    }


    public void Dispose()
    {
        // An IOException leaves the folder behind rather than failing the test; other exceptions
        // still surface.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }

    /// <summary>A real PNG of grey pixels, with its checksums; without pixels it only claims its size.</summary>
    public static byte[] Png(int width, int height, bool pixels = true)
    {
        using var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bit depth 8 with colour type 6 is RGBA, four bytes a pixel, which the row length below
        // relies on.
        header[8] = 8; header[9] = 6;
        Chunk(file, "IHDR", header);
        using var data = new MemoryStream();
        // The compressor must be disposed before data is read, since that writes out its last
        // bytes; leaveOpen keeps data usable afterwards.
        using (var z = new ZLibStream(data, CompressionLevel.Fastest, leaveOpen: true))
        {
            // One filter byte, left 0 for no filter, then the pixels: at width 520 a row is 2081
            // bytes.
            var row = new byte[1 + width * 4];
            Array.Fill(row, (byte)128, 1, width * 4);
            for (var y = 0; pixels && y < height; y++) z.Write(row);
        }
        Chunk(file, "IDAT", data.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream file, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        file.Write(length);
        // The checksum covers type and data but not the length, and the length counts data alone.
        var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        file.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(body));
        file.Write(crc);
    }

    private static uint Crc(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c ^= b;
            // CRC-32 bit by bit: the low bit is shifted out and, when it was set, the polynomial
            // is mixed in.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int MkFifo(string path, int mode);

    /// <summary>Replaces <paramref name="path"/> with a FIFO that nobody writes to: a blocking open would wait forever.</summary>
    public static void MakeFifo(string path)
    {
        // mkfifo fails on a path that exists, so the old file has to go first.
        File.Delete(path);
        // 0x1b6 is octal 666, read and write for everybody before the umask applies.
        Assert.Equal(0, MkFifo(path, 0x1b6));
    }
}
