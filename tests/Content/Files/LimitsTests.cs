/*
 * Checks that size limits are applied before any costly work: file length before reading, claimed
 * picture dimensions before decoding, and memory use while parsing many onsets. Oversized files
 * are made by setting a length without writing data, and the thread's allocation counter then
 * shows whether a reader loaded them. Pictures go straight to SongPicture.Measure as bytes, apart
 * from one wrong-sized file read through SongFolder.Read.
 */
using Canvasbeat.Content.Catalogue;
using Canvasbeat.Content.Songs;
using Canvasbeat.Content.Tracks;

namespace Canvasbeat.Content.Tests.Files;

/// <summary>Every file is measured before it is read: an oversized one is refused in one line without being read.</summary>
public sealed class LimitsTests : IDisposable
{
    private readonly SongFolderFixture m_data = new();

    public void Dispose() => m_data.Dispose();

    private static void Sparse(string path, long length)
    {
        // FileMode.Create empties the fixture's file if there is one, and SetLength then extends
        // it without writing the content, so a gigabyte takes little time or, on a file system
        // with sparse files, space.
        using var file = new FileStream(path, FileMode.Create);
        file.SetLength(length);
    }

    /// <summary>
    /// The picture and audio rows are one byte over their limits (16 x 1048576 + 1 = 16777217),
    /// which pins the exact edge. The two JSON rows lie far beyond theirs.
    /// </summary>
    [Theory]
    [InlineData("song.json", 1_288_490_189L, "song.json is 1288490189 bytes; at most 1 MB are read")]
    [InlineData("tracks.json", 358L << 20, "tracks.json is 375390208 bytes; at most 64 MB are read")]
    [InlineData("picture.png", (16L << 20) + 1, "the picture 'picture.png' is 16777217 bytes; at most 16 MB are read")]
    [InlineData("audio.wav", (1L << 30) + 1, "the audio file 'audio.wav' is 1073741825 bytes; at most 1 GB are read")]
    public void AnOversizedFileIsRefusedBeforeItIsRead(string file, long length, string said)
    {
        var folder = m_data.Song("big");
        Sparse(Path.Combine(folder, file), length);
        // The counter covers this thread only, so it proves something only while SongFolder.Read
        // works on the calling thread. Each row's file is larger than 16 MB, so loading it whole
        // would break the 8 MB bound below.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.ThrowsAny<ContentException>(() => SongFolder.Read(folder));
        Assert.Equal(said, e.Message);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 8 << 20, "the file was read");
    }

    [Fact]
    public void AnOversizedSongListIsRefused()
    {
        var list = Path.Combine(m_data.Root, SongListFile.Name);
        Sparse(list, 5L << 20);
        Assert.Equal("cannot be read: songlist.json is 5242880 bytes; at most 1 MB are read", SongListFile.Read(list).Problem);
    }

    [Fact]
    public void APictureIsMeasuredBeforeItIsDecoded()
    {
        var png = SongFolderFixture.Png(520, 336);
        // A PNG's width sits at byte 16, after the 8-byte signature and the header chunk's length
        // and type. Changing it without renewing the chunk's checksum must be caught as damage,
        // before the size is judged.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 60000);
        Assert.Contains("a chunk fails its checksum", Assert.Throws<ContentException>(() => SongPicture.Measure(png, "p")).Message);
        // Here the header is consistent and the claimed size itself is refused, with no pixel data
        // needed to decide.
        Assert.Contains("claims 60000 x 60000", Assert.Throws<ContentException>(() => SongPicture.Measure(SongFolderFixture.Png(60000, 60000, pixels: false), "p")).Message);
        Assert.Contains("is cut short", Assert.Throws<ContentException>(() => SongPicture.Measure(SongFolderFixture.Png(520, 336)[..200], "p")).Message);
        Assert.Contains("not a PNG or JPEG", Assert.Throws<ContentException>(() => SongPicture.Measure(new byte[64], "p")).Message);
        Assert.Equal((520, 336), SongPicture.Measure(SongFolderFixture.Png(520, 336), "p"));
        // A JPEG's size is in its frame header, after any application segments.
        byte[] jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 0, 7, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 0xFF, 0xC0, 0, 11, 8, 0x01, 0x50, 0x02, 0x08, 1, 1, 0x11, 0, 0xFF, 0xD9];
        Assert.Equal((520, 336), SongPicture.Measure(jpeg, "p"));
        // The first 11 bytes end exactly with the application segment, so the search runs out of
        // data before it meets a frame header and must refuse instead of reading past the end.
        Assert.Contains("no frame header", Assert.Throws<ContentException>(() => SongPicture.Measure(jpeg[..11], "p")).Message);
    }

    [Fact]
    public void APictureOfAnotherSizeIsRefused()
    {
        var folder = m_data.Song("small");
        // This is a sound PNG of half the width and height, so measuring succeeds and the song's
        // fixed picture size is what refuses it.
        File.WriteAllBytes(Path.Combine(folder, "picture.png"), SongFolderFixture.Png(260, 168));
        Assert.Equal("the picture is 260 x 168, not 520 x 336", Assert.Throws<ContentException>(() => SongFolder.Read(folder)).Message);
    }

    [Fact]
    public void TenThousandOnsetsReadInBoundedMemory()
    {
        // Times run from 0.00 to 99.99 in steps of 0.01, which keeps them ascending as the reader
        // demands.
        var onsets = string.Join(",", Enumerable.Range(0, 10_000).Select(i => $"{{\"time\":{i * 0.01:0.00},\"strength\":0.5}}"));
        var bytes = System.Text.Encoding.UTF8.GetBytes($"{{\"onsets\":[{onsets}]}}");
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(10_000, TracksFile.Parse(bytes).Onsets.Length);
        // The entries, their growing list and little else: no document of the whole text is built.
        var spent = GC.GetAllocatedBytesForCurrentThread() - before;
        // The text is roughly 300 KB, so the reader may allocate about 600 KB in all, garbage
        // included.
        Assert.True(spent < 2 * bytes.Length, $"the reader took {spent} bytes for {bytes.Length}");
    }
}
