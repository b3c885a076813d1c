using Canvasbeat.Analysis.Decoding;
using Canvasbeat.Analysis.Import;
using Canvasbeat.Analysis.Tests.Benchmark;
using Canvasbeat.Analysis.Tracks;
using SkiaSharp;

namespace Canvasbeat.Analysis.Tests.Import;

public sealed class SongImporterTests : IDisposable
{
    readonly TestFiles m_files = new();
    readonly string m_assets;
    readonly string m_data;

    public SongImporterTests()
    {
        m_assets = Directory.CreateDirectory(m_files.Path("assets")).FullName;
        m_data = m_files.Path("data");
        var builtIn = Enumerable.Range(0, 3).Select(i => new SongListEntry($"Built {i}", i + 1, i.ToString(), 0, 0, "", $"built-{i}")).ToList();
        File.WriteAllText(Path.Combine(m_assets, SongList.Name), new SongList(1, builtIn).ToJson());
    }

    public void Dispose() => m_files.Dispose();

    ImportRequest Request(string audio, string picture, string? name = null, int? level = null, bool ads = false) =>
        new(audio, picture, name, level, ads, m_data, m_assets);

    string Song(string name = "my song.wav") => m_files.Wav(name, BenchmarkSignals.DrumLoop(120, 8, 1), 44100);

    [Fact]
    public void An_import_writes_a_complete_song_folder_and_joins_the_catalogue_after_the_built_in_songs()
    {
        var first = SongImporter.Import(Request(Song(), m_files.Picture("wide.png", 1000, 400), name: "Night Drive"));
        var second = SongImporter.Import(Request(Song("other.wav"), m_files.Picture("tall.png", 300, 600), level: 9, ads: true));

        Assert.Equal(Path.Combine(m_data, "songs", "night-drive"), first.Folder);
        Assert.Equal(["audio.wav", "picture.png", "song.json", "tracks.json"], Directory.GetFiles(first.Folder).Select(Path.GetFileName).Order());
        var song = SongFile.Read(Path.Combine(first.Folder, SongFile.Name));
        Assert.Equal(new SongFile("Night Drive", "night-drive", "audio.wav", "picture.png", 8.0, "3", 4, 0), song);
        Assert.NotEmpty(TracksJson.Read(Path.Combine(first.Folder, "tracks.json")).Onsets);
        using (var picture = SKBitmap.Decode(Path.Combine(first.Folder, "picture.png")))
            Assert.Equal((PictureFitter.Width, PictureFitter.Height), (picture.Width, picture.Height));
        Assert.Equal(File.ReadAllBytes(m_files.Path("my song.wav")), File.ReadAllBytes(Path.Combine(first.Folder, "audio.wav")));

        Assert.Equal(("4", 9, 2, "other"), (second.Song.Id, second.Song.Level, second.Song.Type, second.Song.Title));
        var catalogue = SongCatalogue.Load(m_assets, m_data);
        Assert.Equal(["0", "1", "2", "3", "4"], catalogue.Select(e => e.Id));
        Assert.Equal(["Built 0", "Built 1", "Built 2", "Night Drive", "other"], catalogue.Select(e => e.Name));
    }

    [Fact]
    public void A_silent_song_imports_with_no_onsets()
    {
        var silent = m_files.Wav("quiet.wav", new float[44100 * 3], 44100);
        var imported = SongImporter.Import(Request(silent, m_files.Picture("p.png", 520, 336)));
        Assert.Empty(imported.Tracks.Onsets);
        Assert.Equal(3.0, imported.Song.Length);
    }

    public static TheoryData<string, string> Failures => new()
    {
        { "audio-text", "not a supported audio file" },
        { "audio-empty", "empty" },
        { "audio-image", "not a supported audio file" },
        { "picture-text", "not an image" },
        { "picture-small", "at least 130 x 84" },
        { "name-taken", "already in the catalogue" },
        { "level-zero", "--level" },
        { "song-list-broken", "cannot be read" },
        { "song-list-missing", "is missing" },
    };

    ImportRequest BreakSongList(ImportRequest request)
    {
        File.WriteAllText(Path.Combine(m_assets, SongList.Name), "{\"songs\": [");
        return request;
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_import_says_why_in_one_line_and_leaves_nothing_in_the_data_folder(string @case, string reason)
    {
        var picture = m_files.Picture("p.png", 520, 336);
        var request = @case switch
        {
            "audio-text" => Request(m_files.Text("song.wav", "hello"), picture),
            "audio-empty" => Request(m_files.Text("song.ogg", ""), picture),
            "audio-image" => Request(picture, picture),
            "picture-text" => Request(Song(), m_files.Text("cover.png", "not a picture")),
            "picture-small" => Request(Song(), m_files.Picture("tiny.png", 129, 200)),
            "name-taken" => Request(Song(), picture, name: "built 1"),
            "song-list-broken" => BreakSongList(Request(Song(), picture)),
            "song-list-missing" => Request(Song(), picture) with { AssetsFolder = m_files.Path("nowhere") },
            _ => Request(Song(), picture, level: 0),
        };
        var e = Assert.ThrowsAny<Exception>(() => SongImporter.Import(request));
        Assert.True(e is ImportException or AudioFormatException, e.ToString());
        Assert.Contains(reason, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        var songs = Path.Combine(m_data, "songs");
        Assert.True(!Directory.Exists(songs) || Directory.GetFileSystemEntries(songs).Length == 0);
    }

    [Fact]
    public void A_killed_import_s_leftover_is_skipped_by_the_catalogue_and_cleared_by_the_next_import()
    {
        var songs = Directory.CreateDirectory(Path.Combine(m_data, "songs")).FullName;
        var leftover = Directory.CreateDirectory(Path.Combine(songs, ".import-old")).FullName;
        File.WriteAllText(Path.Combine(leftover, SongFile.Name), new SongFile("Half", "half", "audio.wav", "picture.png", 1, "9", 1, 0).ToJson());
        Directory.SetLastWriteTimeUtc(leftover, DateTime.UtcNow.AddDays(-1));
        Assert.DoesNotContain(SongCatalogue.Load(m_assets, m_data), e => e.Name == "Half");

        var imported = SongImporter.Import(Request(Song(), m_files.Picture("p.png", 520, 336)));
        Assert.Equal("3", imported.Song.Id);
        Assert.False(Directory.Exists(leftover));
    }

    [Theory]
    [InlineData("Night Drive", "night-drive")]
    [InlineData("  Café  Über!  ", "café-über")]
    [InlineData("../../etc", "etc")]
    [InlineData("???", "song")]
    public void Folder_names_are_plain(string name, string slug) => Assert.Equal(slug, SongImporter.Slug(name));
}
