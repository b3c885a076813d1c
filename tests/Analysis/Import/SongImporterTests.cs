/*
 * Runs SongImporter on real files in a temporary folder and checks the song folder it writes, the
 * song it returns and what SongCatalogue then loads. The constructor lays out an assets folder
 * with three built-in songs, ids 0 to 2, so the first successful import is expected to get id 3.
 * Request and Song supply working defaults, and a test replaces just the part it is about. Failing
 * imports share one theory, where a case name selects both the broken input and the expected
 * message. xUnit builds a new instance for each case, so ids and folders start afresh each time.
 */
using Canvasbeat.Audio;
using Canvasbeat.Analysis.Import;
using Canvasbeat.Analysis.Tests.Benchmark;
using Canvasbeat.Analysis.Tracks;
using Canvasbeat.Content.Catalogue;
using Canvasbeat.Content.Songs;
using SkiaSharp;

namespace Canvasbeat.Analysis.Tests.Import;

public sealed class SongImporterTests : IDisposable
{
    readonly TestFiles m_files = new();
    readonly string m_assets;
    /// <summary>
    /// Only a path at first: the constructor does not create this folder, so an import has to cope
    /// with a data folder that does not exist. Tests that need something in it beforehand create it
    /// themselves.
    /// </summary>
    readonly string m_data;

    public SongImporterTests()
    {
        m_assets = Directory.CreateDirectory(m_files.Path("assets")).FullName;
        m_data = m_files.Path("data");
        // Built-in song i gets level i + 1 and id i, so the ids are 0, 1 and 2 and the levels 1, 2
        // and 3. The ids and catalogue orders expected below depend on this count of three.
        var builtIn = Enumerable.Range(0, 3).Select(i => new SongListEntry($"Built {i}", i + 1, i.ToString(), 0, 0, "", $"built-{i}")).ToList();
        File.WriteAllText(Path.Combine(m_assets, SongListFile.Name), new SongListFile(1, builtIn).ToJson());
    }

    public void Dispose() => m_files.Dispose();

    /// <summary>
    /// A null name or level is passed on as "not given". The importer then takes the title from the
    /// audio file's name ("other.wav" becomes "other") and picks the level itself.
    /// </summary>
    ImportRequest Request(string audio, string picture, string? name = null, int? level = null, bool ads = false) =>
        new(audio, picture, name, level, ads, m_data, m_assets);

    /// <summary>
    /// The length of 8.0 s that the first test expects in song.json comes from this loop. The
    /// default name holds a space on purpose of coverage: the import still has to store it as
    /// audio.wav.
    /// </summary>
    string Song(string name = "my song.wav") => m_files.Wav(name, BenchmarkSignals.DrumLoop(120, 8, 1), 44100);

    /// <summary>
    /// The first import gives a name and leaves the level out; the second does the reverse and asks
    /// for ads. One wide and one tall picture are used, so fitting has to work for both shapes.
    /// </summary>
    [Fact]
    public void AnImportWritesACompleteSongFolderAndJoinsTheCatalogueAfterTheBuiltInSongs()
    {
        var first = SongImporter.Import(Request(Song(), m_files.Picture("wide.png", 1000, 400), name: "Night Drive"));
        var second = SongImporter.Import(Request(Song("other.wav"), m_files.Picture("tall.png", 300, 600), level: 9, ads: true));

        Assert.Equal(Path.Combine(m_data, "songs", "night-drive"), first.Folder);
        // An exact list, so a temporary or lock file left inside the finished song folder would
        // fail here. Order makes the check independent of the order in which the file system lists
        // names.
        Assert.Equal(["audio.wav", "picture.png", "song.json", "tracks.json"], Directory.GetFiles(first.Folder).Select(Path.GetFileName).Order());
        var song = SongFile.Read(Path.Combine(first.Folder, SongFile.Name));
        Assert.Equal(new SongFile("Night Drive", "night-drive", "audio.wav", "picture.png", 8.0, "3", 4, 0), song);
        Assert.NotEmpty(TracksJson.Read(Path.Combine(first.Folder, "tracks.json")).Onsets);
        using (var picture = SKBitmap.Decode(Path.Combine(first.Folder, "picture.png")))
            Assert.Equal((PictureFitter.Width, PictureFitter.Height), (picture.Width, picture.Height));
        // The audio must be copied byte for byte, not decoded and encoded again.
        Assert.Equal(File.ReadAllBytes(m_files.Path("my song.wav")), File.ReadAllBytes(Path.Combine(first.Folder, "audio.wav")));

        // Id 4 follows the first import's 3, the requested level 9 is kept, and ads: true gives
        // type 2 where the first song has type 0.
        Assert.Equal(("4", 9, 2, "other"), (second.Song.Id, second.Song.Level, second.Song.Type, second.Song.Title));
        var catalogue = SongCatalogue.Load(m_assets, m_data).Entries;
        Assert.Equal(["0", "1", "2", "3", "4"], catalogue.Select(e => e.Id));
        Assert.Equal(["Built 0", "Built 1", "Built 2", "Night Drive", "other"], catalogue.Select(e => e.Name));
    }

    /// <summary>
    /// 44100 * 3 zero samples in mono at 44100 Hz make exactly 3.0 s. Finding no onsets is a valid
    /// result, not a reason to refuse the song.
    /// </summary>
    [Fact]
    public void ASilentSongImportsWithNoOnsets()
    {
        var silent = m_files.Wav("quiet.wav", new float[44100 * 3], 44100);
        var imported = SongImporter.Import(Request(silent, m_files.Picture("p.png", 520, 336)));
        Assert.Empty(imported.Tracks.Onsets);
        Assert.Equal(3.0, imported.Song.Length);
    }

    /// <summary>
    /// Each row pairs a case name, turned into a request by the switch in the theory below, with a
    /// fragment its message must contain. A new row needs its own arm there: an unknown name falls
    /// to the default arm, which builds the level-zero request.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "audio-text", "not a supported audio file" },
        { "audio-empty", "empty" },
        { "audio-image", "not a supported audio file" },
        { "picture-text", "not an image" },
        { "picture-small", "at least 130 x 84" },
        { "picture-huge", "at most 16384 a side" },
        { "picture-truncated", "is damaged" },
        { "picture-folder", "is a folder, not a file" },
        { "audio-folder", "is a folder, not a file" },
        { "name-taken", "already in the catalogue" },
        { "name-taken-bad-audio", "already in the catalogue" },
        { "level-zero", "--level" },
        { "song-list-broken", "cannot be read" },
        { "song-list-missing", "is missing" },
        { "audio-too-short", "at least 1 s" },
        { "name-control", "control characters" },
        { "name-too-long", "at most 100" },
        { "import-locked", "another import" },
        { "import-lock-dangling", "which does not exist; it must be a plain file: remove the link" },
        { "level-huge", "--level must be 1 to 1000000" },
        { "audio-fifo", "is a FIFO, not a regular file" },
        { "picture-fifo", "is a FIFO, not a regular file" },
        { "picture-device", "/dev/zero is a device, not a regular file" },
        { "audio-ogg-without-vorbis", "not a readable OGG file: it holds no Vorbis or Opus stream" },
    };

    /// <summary>
    /// Calls the C library directly, so the FIFO cases need a Unix-like system. The result is 0 on
    /// success.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    static extern int MkFifo(string path, int mode);

    string Fifo(string name)
    {
        // 0x1b6 is octal 666, read and write for everyone before the umask is applied; C# has no
        // octal literals. Nobody ever writes to the FIFO, so an importer that opened it for
        // reading would block instead of failing.
        Assert.Equal(0, MkFifo(m_files.Path(name), 0x1b6));
        return m_files.Path(name);
    }

    string OggOfNoise()
    {
        // The fixed seed gives the same noise on each run. Only the first four bytes are then
        // replaced by the Ogg signature, so the file is recognised as OGG but has no stream to
        // find.
        var bytes = new byte[5000];
        new Random(7).NextBytes(bytes);
        "OggS"u8.CopyTo(bytes);
        File.WriteAllBytes(m_files.Path("noise.opus"), bytes);
        return m_files.Path("noise.opus");
    }

    /// <summary>
    /// Overwrites the constructor's song list with JSON that stops in the middle of an array. It
    /// hands the request back unchanged so that it can be used as an arm of the switch expression.
    /// </summary>
    ImportRequest BreakSongList(ImportRequest request)
    {
        File.WriteAllText(Path.Combine(m_assets, SongListFile.Name), "{\"songs\": [");
        return request;
    }

    /// <summary>
    /// Limits are tried close to the edge: a picture 129 wide where 130 is the least, a name of 101
    /// characters where 100 is the most. "built 1" must clash with "Built 1", so names are compared
    /// without case. In name-taken-bad-audio the audio and picture are unusable too, yet the name
    /// is what gets reported, so it has to be checked before the files are.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedImportSaysWhyInOneLineAndLeavesNothingInTheDataFolder(string @case, string reason)
    {
        var picture = m_files.Picture("p.png", 520, 336);
        var request = @case switch
        {
            "audio-text" => Request(m_files.Text("song.wav", "hello"), picture),
            "audio-empty" => Request(m_files.Text("song.ogg", ""), picture),
            "audio-image" => Request(picture, picture),
            "picture-text" => Request(Song(), m_files.Text("cover.png", "not a picture")),
            "picture-small" => Request(Song(), m_files.Picture("tiny.png", 129, 200)),
            "picture-huge" => Request(Song(), HugePng(m_files, picture)),
            "picture-truncated" => Request(Song(), Truncated(picture)),
            "picture-folder" => Request(Song(), Directory.CreateDirectory(m_files.Path("cover.png")).FullName),
            "audio-folder" => Request(Directory.CreateDirectory(m_files.Path("tune.wav")).FullName, picture),
            "name-taken" => Request(Song(), picture, name: "built 1"),
            "name-taken-bad-audio" => Request(m_files.Text("song.wav", "hello"), m_files.Text("cover.png", "no"), name: "built 1"),
            "song-list-broken" => BreakSongList(Request(Song(), picture)),
            "audio-too-short" => Request(m_files.Wav("blip.wav", new float[10], 44100), picture),
            "name-control" => Request(Song(), picture, name: "bell\u0007song"),
            "name-too-long" => Request(Song(), picture, name: new string('x', 101)),
            "import-locked" => Request(Song(), picture),
            "import-lock-dangling" => Request(Song(), picture),
            "song-list-missing" => Request(Song(), picture) with { AssetsFolder = m_files.Path("nowhere") },
            "level-huge" => Request(Song(), picture, level: 2_000_000),
            "audio-fifo" => Request(Fifo("piped.wav"), picture),
            "picture-fifo" => Request(Song(), Fifo("piped.png")),
            "picture-device" => Request(Song(), "/dev/zero"),
            "audio-ogg-without-vorbis" => Request(OggOfNoise(), picture),
            _ => Request(Song(), picture, level: 0),
        };
        var songs = Path.Combine(m_data, "songs");
        // Keeps the lock until the method ends, so the import below meets a lock already held. For
        // the other cases this is null, which using accepts, and the songs folder is not created
        // here.
        using var held = @case == "import-locked" ? SongsLock.Take(Directory.CreateDirectory(songs).FullName) : null;
        // The link's target "gone" is never created, so the lock's name exists in the folder while
        // the file it points to does not.
        if (@case == "import-lock-dangling")
            File.CreateSymbolicLink(Path.Combine(Directory.CreateDirectory(songs).FullName, SongsLock.FileName), m_files.Path("gone"));
        var warnings = new List<string>();
        var e = Assert.ThrowsAny<Exception>(() => SongImporter.Import(request with { Warn = warnings.Add }));
        // Two exception types count as a proper refusal. Any other type fails here, and the full
        // exception text is shown to help find where it came from.
        Assert.True(e is ImportException or AudioFormatException, e.ToString());
        Assert.Contains(reason, e.Message);
        // The one line is the whole story: no word about unreadable tags of a file that is not audio at all.
        Assert.Empty(warnings);
        Assert.DoesNotContain('\n', e.Message);
        // Only directories count. The songs folder itself may exist, and so may plain entries in
        // it, such as the link made above for import-lock-dangling.
        Assert.True(!Directory.Exists(songs) || Directory.GetDirectories(songs).Length == 0);
    }

    /// <summary>The small picture's file with its header rewritten to claim 60000 x 60000 (and a matching checksum).</summary>
    internal static string HugePng(TestFiles files, string small)
    {
        var bytes = File.ReadAllBytes(small);
        // A PNG starts with an 8-byte signature, then the header chunk's 4-byte length and 4-byte
        // type, so its width lies at offset 16 and its height at 20, both big-endian. 60000 is
        // above the 16384 limit, while the file stays as small as the picture it came from.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), 60000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), 60000);
        // The checksum covers the chunk's type and its 13 data bytes, 17 bytes from offset 12, and
        // is stored right after them at 29. It must be computed after both sizes are written, or a
        // decoder could reject the header as corrupt before looking at the size.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(29), Crc32(bytes.AsSpan(12, 17)));
        File.WriteAllBytes(files.Path("huge.png"), bytes);
        return files.Path("huge.png");
    }

    /// <summary>
    /// The CRC-32 that PNG uses, computed bit by bit without a table, which is fast enough for 17
    /// bytes. It starts with all bits set and inverts the result, so empty input gives 0.
    /// </summary>
    static uint Crc32(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>
    /// Keeps the first half of the bytes, so the header still reads as a valid picture and the
    /// damage shows only once the pixels are decoded.
    /// </summary>
    string Truncated(string picture)
    {
        var bytes = File.ReadAllBytes(picture);
        File.WriteAllBytes(m_files.Path("cut.png"), bytes[..(bytes.Length / 2)]);
        return m_files.Path("cut.png");
    }

    /// <summary>A JPEG stored on its side (top half red, bottom half blue) whose EXIF says to turn it 90 degrees clockwise.</summary>
    string SidewaysJpeg()
    {
        using var bitmap = new SKBitmap(336, 520);
        using (var canvas = new SKCanvas(bitmap))
        {
            // Blue fills the whole bitmap first and red then covers rows 0 to 259 of 520, so the
            // order of these two calls matters.
            canvas.Clear(SKColors.Blue);
            canvas.DrawRect(0, 0, 336, 260, new SKPaint { Color = SKColors.Red });
        }
        var jpeg = bitmap.Encode(SKEncodedImageFormat.Jpeg, 95).ToArray();
        byte[] exif = [0xFF, 0xE1, 0, 34, (byte)'E', (byte)'x', (byte)'i', (byte)'f', 0, 0, (byte)'M', (byte)'M', 0, 42, 0, 0, 0, 8,
            0, 1, 0x01, 0x12, 0, 3, 0, 0, 0, 1, 0, 6, 0, 0, 0, 0, 0, 0];
        // The EXIF segment goes directly after the two-byte start-of-image marker and the rest of
        // the JPEG follows unchanged.
        File.WriteAllBytes(m_files.Path("sideways.jpg"), [.. jpeg[..2], .. exif, .. jpeg[2..]]);
        return m_files.Path("sideways.jpg");
    }

    /// <summary>
    /// A quarter turn clockwise takes the red top to the right and the blue bottom to the left.
    /// Without the turn, one row would have a single colour at both points. The samples lie far
    /// from the colour border, and the loose limits of 200 and 60 allow for JPEG losses.
    /// </summary>
    [Fact]
    public void APhotoIsTurnedAsItsFileSaysBeforeItIsCropped()
    {
        using var fitted = SKBitmap.Decode(PictureFitter.Fit(SidewaysJpeg()));
        Assert.Equal((PictureFitter.Width, PictureFitter.Height), (fitted.Width, fitted.Height));
        var (left, right) = (fitted.GetPixel(60, 168), fitted.GetPixel(460, 168));
        Assert.True(left.Blue > 200 && left.Red < 60, $"left {left}");
        Assert.True(right.Red > 200 && right.Blue < 60, $"right {right}");
    }

    [Fact]
    public void AKilledImportSLeftoverIsSkippedByTheCatalogueAndClearedByTheNextImport()
    {
        var songs = Directory.CreateDirectory(Path.Combine(m_data, "songs")).FullName;
        var leftover = Directory.CreateDirectory(Path.Combine(songs, ".import-old")).FullName;
        File.WriteAllText(Path.Combine(leftover, SongFile.Name), new SongFile("Half", "half", "audio.wav", "picture.png", 1, "9", 1, 0).ToJson());
        // Set after song.json is written, because adding a file to a folder renews the folder's
        // own time. The leftover must look a day old to be taken for abandoned.
        Directory.SetLastWriteTimeUtc(leftover, DateTime.UtcNow.AddDays(-1));
        Assert.DoesNotContain(SongCatalogue.Load(m_assets, m_data).Entries, e => e.Name == "Half");

        var imported = SongImporter.Import(Request(Song(), m_files.Picture("p.png", 520, 336)));
        // The leftover claims id 9, so getting 3 shows that its id is not counted as taken.
        Assert.Equal("3", imported.Song.Id);
        Assert.False(Directory.Exists(leftover));
    }

    [Fact]
    public void ABadSongFolderCostsOnlyThatSongAndItsIdStaysItsOwn()
    {
        var songs = Path.Combine(m_data, "songs");
        var bad = Directory.CreateDirectory(Path.Combine(songs, "huge")).FullName;
        File.WriteAllText(Path.Combine(bad, SongFile.Name), new SongFile("Huge", "huge", "audio.wav", "picture.png", 3, "999999999", 1, 0).ToJson());
        // SetLength gives the file a size of 4 GiB without writing that much data. The L matters:
        // 4 << 30 as an int overflows to 0. The stream is closed before the import starts.
        using (var tracks = new FileStream(Path.Combine(bad, "tracks.json"), FileMode.Create)) tracks.SetLength(4L << 30);

        var imported = SongImporter.Import(Request(Song(), m_files.Picture("p.png", 520, 336)));

        // The highest id is taken by the refused folder and no id lies above it: the lowest free one is used.
        Assert.Equal("3", imported.Song.Id);
        Assert.Equal(["0", "1", "2", "3"], SongCatalogue.Load(m_assets, m_data).Entries.Select(e => e.Id));
    }

    /// <summary>
    /// The input files are made one after another first, so only the imports themselves compete.
    /// Which song gets which id depends on timing, so the ids are sorted before they are compared.
    /// Two imports sharing a folder would leave fewer than four imported entries in the catalogue.
    /// </summary>
    [Fact]
    public void ParallelImportsTakeDifferentIdsAndFolders()
    {
        var picture = m_files.Picture("p.png", 520, 336);
        var audio = Enumerable.Range(0, 4).Select(i => Song($"s{i}.wav")).ToList();
        var imported = audio.AsParallel().Select((a, i) => SongImporter.Import(Request(a, picture, name: $"Song {i}"))).ToList();
        Assert.Equal(["3", "4", "5", "6"], imported.Select(s => s.Song.Id).Order());
        Assert.Equal(4, SongCatalogue.Load(m_assets, m_data).Entries.Count(e => e.Imported));
    }

    /// <summary>
    /// Accented letters are kept and lowercased, a run of spaces becomes one hyphen, and path
    /// characters vanish, so a title cannot lead out of the songs folder. A title with nothing
    /// usable becomes "song". The long title loses its last word and is left without a trailing
    /// hyphen.
    /// </summary>
    [Theory]
    [InlineData("Night Drive", "night-drive")]
    [InlineData("  Café  Über!  ", "café-über")]
    [InlineData("../../etc", "etc")]
    [InlineData("???", "song")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa bbbb", "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa")]
    public void FolderNamesArePlain(string name, string slug) => Assert.Equal(slug, SongFolderName.Slug(name));
}
