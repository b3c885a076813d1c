/*
 * Checks what the importer takes from tags, well-formed or broken, and what it falls back on. The
 * constructor sets up an assets folder with a one-song list and a path for imported songs; xunit
 * builds a new instance for each test, so imports meet each other only within one test. Tagged
 * writes a short drum loop with the given tags, Import runs the importer on it, and its warnings
 * gather in m_warnings for the test to inspect. The mangling test calls AudioTags.Read directly
 * and keeps warnings of its own for each round.
 */
using Canvasbeat.Analysis.Import;
using Canvasbeat.Analysis.Tests.Benchmark;
using Canvasbeat.Content.Catalogue;
using Canvasbeat.Content.Songs;

namespace Canvasbeat.Analysis.Tests.Import;

/// <summary>Titles, artists, albums and covers taken from the files' tags, which are outside input like any file.</summary>
public sealed class ImportTagsTests : IDisposable
{
    readonly TestFiles m_files = new();
    readonly string m_assets;
    readonly string m_data;
    /// <summary>
    /// Gathers over all imports of a test, so a count for one import needs a Clear before it.
    /// </summary>
    readonly List<string> m_warnings = new();

    public ImportTagsTests()
    {
        m_assets = Directory.CreateDirectory(m_files.Path("assets")).FullName;
        m_data = m_files.Path("data");
        File.WriteAllText(Path.Combine(m_assets, SongListFile.Name), new SongListFile(1, [new SongListEntry("Built", 1, "0", 0, 0, "", "built")]).ToJson());
    }

    public void Dispose() => m_files.Dispose();

    /// <summary>
    /// A null name leaves the title to the tags, or to the file name when they give none.
    /// </summary>
    ImportedSong Import(string audio, string? name = null, string picture = "") =>
        SongImporter.Import(new ImportRequest(audio, picture, name, null, false, m_data, m_assets) { Warn = m_warnings.Add });

    /// <summary>
    /// Title and album are set even when null; artist and cover are touched only when given. The
    /// tags reach the file at Save, so the path is of use only after that.
    /// </summary>
    string Tagged(string file, string? title, string? artist = null, string? album = null, byte[]? cover = null)
    {
        var path = m_files.Wav(file, BenchmarkSignals.DrumLoop(120, 4, 1), 44100);
        using var tagged = TagLib.File.Create(path);
        tagged.Tag.Title = title;
        if (artist != null) tagged.Tag.Performers = [artist];
        tagged.Tag.Album = album;
        if (cover != null)
            tagged.Tag.Pictures = [new TagLib.Picture(new TagLib.ByteVector(cover)) { Type = TagLib.PictureType.FrontCover, MimeType = "image/png" }];
        tagged.Save();
        return path;
    }

    [Fact]
    public void TheTagsNameTheSongItsArtistAndAlbumAndTheCoverBecomesItsPicture()
    {
        var cover = File.ReadAllBytes(m_files.Picture("cover.png", 600, 400));
        var song = Import(Tagged("03 - track.wav", "  Night\u0007 Drive ", "The\tBand", "Roads", cover));

        // The bell before a space leaves one space, the tab becomes one, and the blanks at both
        // ends are gone.
        Assert.Equal(("Night Drive", "The Band", "Roads"), (song.Song.Title, song.Song.Artist, song.Song.Album));
        Assert.Equal(song.Song, SongFile.Read(Path.Combine(song.Folder, SongFile.Name)));
        Assert.Equal(PictureFitter.Fit("cover", cover), File.ReadAllBytes(Path.Combine(song.Folder, "picture.png")));
        Assert.Equal("The Band", SongCatalogue.Load(m_assets, m_data).Entries.Single(e => e.Imported).Artist);
        Assert.Empty(m_warnings);

        // A name given wins over the tags; the artist is still the tags'.
        var named = Import(Tagged("other.wav", "Night Drive", "The Band"), name: "Mine");
        // The album is null because this file was tagged without one; nothing carries over from
        // the first import.
        Assert.Equal(("Mine", "The Band", null), (named.Song.Title, named.Song.Artist, named.Song.Album));
    }

    [Fact]
    public void HostileTagsGiveACleanSongAndAtMostOneLineEach()
    {
        var huge = File.ReadAllBytes(SongImporterTests.HugePng(m_files, m_files.Picture("small.png", 520, 336)));
        var song = Import(Tagged("long.wav", new string('x', 10_000) + "\u0000", cover: huge));
        Assert.Equal(new string('x', SongImporter.MaxTitleLength), song.Song.Title);
        Assert.Null(song.Song.Artist);
        // A cover too large to use does not fail the import: the warning gives its size and says
        // that a picture was painted instead.
        Assert.Contains(m_warnings, w => w.Contains("embedded cover") && w.Contains("60000 x 60000") && w.Contains("painted"));

        // A tag whose size field claims more than the file holds.
        var lying = m_files.Wav("lying.wav", BenchmarkSignals.DrumLoop(120, 4, 1), 44100);
        var id3 = new byte[] { (byte)'I', (byte)'D', (byte)'3', 3, 0, 0, 0x7f, 0x7f, 0x7f, 0x7f, (byte)'T', (byte)'I', (byte)'T', (byte)'2', 0x7f, 0xff, 0xff, 0xff, 0, 0, 0, (byte)'x' };
        // The chunk's own length is true, 22 bytes, so a reader reaches the tag and meets the
        // false size only inside it.
        using (var f = new FileStream(lying, FileMode.Append)) f.Write([(byte)'i', (byte)'d', (byte)'3', (byte)' ', .. BitConverter.GetBytes(id3.Length), .. id3]);
        m_warnings.Clear();
        // With no readable title the song is named after its file.
        Assert.Equal("lying", Import(lying).Song.Title);
        Assert.True(m_warnings.Count <= 1, string.Join("\n", m_warnings));
    }

    [Fact]
    public void MangledTagsReadCleanlyOrNotAtAllAndNeverThrow()
    {
        var cover = File.ReadAllBytes(m_files.Picture("cover.png", 300, 200));
        var tagged = File.ReadAllBytes(Tagged("seed.wav", "Night Drive", "The Band", "Roads", cover));
        // The tags sit at the file's end, after the samples: that is where the bytes are changed.
        var tagsFrom = tagged.Length - cover.Length - 400;
        // A fixed seed mangles the same bytes on every run, so a failing round can be repeated.
        var random = new Random(23);
        for (var round = 0; round < 60; round++)
        {
            var bytes = (byte[])tagged.Clone();
            // One to eight bytes change: round 0 changes one, round 7 eight, round 8 one again.
            // Positions may repeat.
            for (var k = 0; k < 1 + round % 8; k++) bytes[random.Next(tagsFrom, bytes.Length)] = (byte)random.Next(256);
            // Rounds 9, 19 and so on to 59 also lose their end, cut somewhere within the tags.
            if (round % 10 == 9) bytes = bytes[..random.Next(tagsFrom, bytes.Length)];
            var path = m_files.Path($"mangled{round}.wav");
            File.WriteAllBytes(path, bytes);
            var warnings = new List<string>();
            var tags = AudioTags.Read(path, warnings.Add);
            Assert.True(warnings.Count <= 1, string.Join("\n", warnings));
            foreach (var text in new[] { tags.Title, tags.Artist, tags.Album })
                Assert.True(text == null || text.Length <= SongImporter.MaxTitleLength && !text.Any(char.IsControl), text);
            // A cover that survives may still be damaged. It must either fit to 520 x 336 or be
            // refused with an ImportException of one line; any other exception fails the test.
            if (tags.Cover != null)
                try { Assert.Equal((520, 336), PictureSize(PictureFitter.Fit("cover", tags.Cover))); }
                catch (ImportException e) { Assert.DoesNotContain('\n', e.Message); }
        }
    }

    static (int, int) PictureSize(byte[] png)
    {
        using var bitmap = SkiaSharp.SKBitmap.Decode(png);
        return (bitmap.Width, bitmap.Height);
    }

    [Fact]
    public void SongsOfOneTitleFromTheirTagsTakeNumberedNamesAndAGivenTakenNameIsRefused()
    {
        // The order matters, as each import sees the ones before it. Titles are compared without
        // regard to case, so "intro" collides with "Intro" but keeps its own spelling when
        // numbered.
        Assert.Equal("Intro", Import(Tagged("a.wav", "Intro")).Song.Title);
        Assert.Equal("intro (2)", Import(Tagged("b.wav", "intro")).Song.Title);
        // A name the user gave is refused, not numbered.
        Assert.Contains("already in the catalogue", Assert.Throws<ImportException>(() => Import(Tagged("c.wav", null), name: "INTRO")).Message);
    }

    /// <summary>
    /// A number goes when a dash, dot or bracket follows it, or when it has a leading zero, as 03
    /// does. 99 and 2024 before a plain space belong to the title, and 07 alone stays because
    /// nothing else would be left.
    /// </summary>
    [Theory]
    [InlineData("03 - Night Drive.mp3", "Night Drive")]
    [InlineData("03 Night Drive.flac", "Night Drive")]
    [InlineData("1-03. Night Drive.ogg", "Night Drive")]
    [InlineData("12) Night_Drive.wav", "Night_Drive")]
    [InlineData("99 Luftballons.mp3", "99 Luftballons")]
    [InlineData("2024 remix.mp3", "2024 remix")]
    [InlineData("07.mp3", "07")]
    [InlineData("/music/album/track.wav", "track")]
    public void ATitleFromTheFileNameLeavesOutTheTrackNumber(string file, string title) =>
        Assert.Equal(title, SongImporter.TitleFromFileName(file));
}
