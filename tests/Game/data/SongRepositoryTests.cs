/*
 * Exercises SongRepository, which turns a JSON song list and the song folders under the data
 * folder into catalogue entries with stars and unlock conditions. Each test has its own KitWorld,
 * whose settings, log, assets and data folder are what the repository reads, so stored stars and
 * imported folders have to be in place before the fetch that should see them. A test then calls
 * FetchSongs itself or lets GetEntities trigger it, and checks the entries along with the lines
 * that were logged. xUnit builds the class anew for each test and disposes it afterwards, so no
 * world is shared between tests.
 */
using Canvasbeat.Engine;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Game.Tests.Scenes;
using Canvasbeat.Game.Tests.Services.Core;
using Quorvel.Framework;

namespace Canvasbeat.Game.Tests.Data;

public sealed class SongRepositoryTests : IDisposable
{
    /// <summary>
    /// The songs have levels 1, 3 and 3, so that two of them share one stored star count, and types
    /// 0, 2 and 5, which load as Default, Ads and Gift. The unknown field "extra" on Mirefall has
    /// to be passed over without a log line.
    /// </summary>
    private const string Fixture = """
        {"version": 4, "songs": [
          {"name": "Tundrel", "level": 1, "id": "0", "type": 0, "dataSource": 0, "songLink": "", "fileName": "tundrel"},
          {"name": "Mirefall", "level": 3, "id": "1", "type": 2, "dataSource": 1, "songLink": "http://x/m", "fileName": "mirefall", "extra": true},
          {"name": "Cobalt Steps", "level": 3, "id": "2", "type": 5, "dataSource": 0, "songLink": "", "fileName": "cobalt-steps"}
        ]}
        """;

    private readonly KitWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>A complete song folder in the data folder's songs/; song.json without files of its own names the fixture's.</summary>
    private void ImportedSong(string slug, string json)
    {
        // The leading brace of the given text is replaced by one with three fields behind it, so
        // {"title": "Odd", ...} becomes {"audio": "audio.wav", ..., "length": 3, "title": "Odd",
        // ...}. The text must start with a brace and hold at least one field, or the comma before
        // the rest would spoil it. Text that is cut off stays cut off, which the broken-song case
        // relies on.
        if (!json.Contains("\"audio\"")) json = "{\"audio\": \"audio.wav\", \"picture\": \"picture.png\", \"length\": 3, " + json.TrimStart()[1..];
        FixtureSongFolder.WriteInto(Path.Combine(m_world.DataFolder, "songs", slug), json);
    }

    private static SongRepository Repository(string? json)
    {
        // The text is set after the component is added and before anything is fetched. A null
        // leaves the repository to read its list file from the assets instead.
        var repository = new GameObject("Songs").AddComponent<SongRepository>();
        repository.songListJson = json;
        return repository;
    }

    [Fact]
    public void EntriesComeFromTheListWithTheStarsStoredForTheirLevel()
    {
        // Stars are stored per level and not per song: LEVEL_3 = 2 gives two stars to both
        // Mirefall and Cobalt Steps.
        m_world.Environment.Settings.SetInt("LEVEL_3", 2);
        m_world.Environment.Settings.SetInt("LEVEL_1", 1);
        var songs = Repository(Fixture).GetEntities().Cast<SongData>().ToList();

        Assert.Equal(
            [("0", "Tundrel", 1, 1, UnlockType.Default, "tundrel"), ("1", "Mirefall", 3, 2, UnlockType.Ads, "mirefall"),
             ("2", "Cobalt Steps", 3, 2, UnlockType.Gift, "cobalt-steps")],
            songs.Select(s => (s.Id, s.Name, s.Level, s.Star, s.UnlockCondition, s.fileName)));
        Assert.Equal("http://x/m", songs[1].songLink);
        // Neither the type nor the data source comes from the list.
        Assert.All(songs, s => Assert.Equal((SongType.SongList, AssetDataSource.Embedded), (s.Type, s.DataSource)));
        Assert.Empty(m_world.Log.Lines);
    }

    /// <summary>
    /// Each row holds the list, a fragment of the expected error and the number of entries that
    /// survive. Songs are counted from 1 in the messages. A fault does not necessarily drop its
    /// song: the row with three faulty songs still yields one entry, and a song with the unknown
    /// type 9 is reported and yet read.
    /// </summary>
    public static TheoryData<string?, string, int> BrokenLists => new()
    {
        { "{\"songs\": [", "not valid JSON", 0 },
        { "", "the text is empty", 0 },
        { "[1, 2]", "the top level is not an object", 0 },
        { "{\"version\": 1}", "\"songs\" is missing or not an array", 0 },
        { "{\"songs\": {\"name\": \"A\"}}", "\"songs\" is missing or not an array", 0 },
        { "{\"songs\": \"A\"}", "\"songs\" is missing or not an array", 0 },
        { """{"songs": [{"name": "A", "level": 1, "type": 0, "dataSource": 0, "songLink": "", "fileName": "a"}, {"name": "B", "level": 2, "id": "1", "type": 0, "dataSource": 0, "songLink": "", "fileName": "b"}]}""",
          "song 1 (\"A\") lacks \"id\" (1 of 2 songs read)", 1 },
        { """{"songs": [{"name": "A", "level": 1, "id": "0"}, {"name": "B", "level": "2", "id": "1", "type": 0, "dataSource": 0, "songLink": "", "fileName": "b"}, 7]}""",
          "song 1 (\"A\") lacks \"type\", \"dataSource\", \"songLink\", \"fileName\"; song 2 (\"B\") has \"level\" that is not an integer; song 3 is not an object (1 of 3 songs read)", 1 },
        { """{"songs": [{"name": "A", "level": 1, "id": "0", "type": 9, "dataSource": 0, "songLink": "", "fileName": "a"}]}""",
          "song 1 (\"A\") has \"type\" 9, which is no unlock type (1 of 1 songs read)", 1 },
    };

    [Theory]
    [MemberData(nameof(BrokenLists))]
    public async Task ABrokenListGivesOneErrorAndTheEntriesThatCouldBeRead(string? json, string problem, int entries)
    {
        var repository = Repository(json);
        var songs = (await repository.FetchSongs()).ToList();

        Assert.Equal(entries, songs.Count);
        // However many songs are faulty, their problems are joined into one line, so a second
        // error line fails the test.
        var error = Assert.Single(m_world.Lines(LogLevel.Error));
        Assert.StartsWith("Song list songListJson: ", error);
        Assert.Contains(problem, error);
        // A bad list has to be reported through the log alone; an exception reaching the host
        // would show up here.
        Assert.Empty(m_world.Host.Exceptions);
    }

    [Fact]
    public async Task TheListIsReadFromTheAssetsWhenTheSceneSetsNoTextAndAMissingFileIsOneError()
    {
        var repository = Repository(null);
        Assert.Empty(await repository.FetchSongs());
        var error = Assert.Single(m_world.Lines(LogLevel.Error));
        Assert.Contains(repository.SongListFile, error);
        Assert.Contains("cannot be read", error);

        // The same repository is used again once the file exists, so a failed read must not be
        // remembered as the final result.
        m_world.WriteAsset("songlist.json", Fixture);
        Assert.Equal(3, (await repository.FetchSongs()).Count());
    }

    [Fact]
    public void TheShippedSongListReadsWhole()
    {
        m_world.UseShippedAssets();
        var songs = Repository(null).GetEntities().ToList();
        Assert.NotEmpty(songs);
        // GetById and UpdateEntry find songs by id, so two shipped songs with one id could not be
        // told apart.
        Assert.Equal(songs.Count, songs.Select(s => s.Id).Distinct().Count());
        Assert.Empty(m_world.Log.Lines);
    }

    [Fact]
    public void GetEntitiesFetchesOnlyWhileTheCatalogueIsEmpty()
    {
        // The callback runs once per fetch, which makes it a counter. With an empty list both
        // calls find nothing and fetch again, giving 2; with the fixture the first call fills the
        // catalogue and the second uses it, giving 1.
        var refreshes = 0;
        var empty = Repository("""{"version": 1, "songs": []}""");
        empty.OnRefreshSongList = _ => refreshes++;
        Assert.Empty(empty.GetEntities());
        Assert.Empty(empty.GetEntities());
        Assert.Equal(2, refreshes);

        refreshes = 0;
        var full = Repository(Fixture);
        full.OnRefreshSongList = _ => refreshes++;
        var first = full.GetEntities();
        var second = full.GetEntities();
        Assert.Equal(1, refreshes);
        // Each call returns a collection of its own that holds the same entries, so a caller who
        // changes one does not change the other.
        Assert.NotSame(first, second);
        Assert.Equal(first, second);
    }

    [Fact]
    public void UpdateEntryReplacesTheFirstEntryToo()
    {
        var repository = Repository(Fixture);
        repository.FetchSongs();
        // Id "0" sits at index 0, the one position that a check for an index above zero would take
        // for "not found".
        var replacement = new SongData { Id = "0", Name = "Tundrel", Level = 1, Star = 2 };
        repository.UpdateEntry(replacement);
        Assert.Same(replacement, repository.GetEntities().First());
        Assert.Equal(["0", "1", "2"], repository.GetEntities().Select(s => s.Id));
    }

    [Fact]
    public void UpdateEntryReplacesByIdAndARebuildReadsTheStoredStars()
    {
        var repository = Repository(Fixture);
        repository.FetchSongs();
        var entry = (SongData)repository.GetById("1")!;

        // The play state's writing of a better result.
        m_world.Environment.Settings.SetInt("LEVEL_3", 3);
        entry.SetStar(3);
        var replacement = new SongData { Id = "1", Name = "Mirefall", Level = 3, Star = 3 };
        Assert.True(repository.UpdateEntry(replacement).IsCompletedSuccessfully);
        Assert.Same(replacement, repository.GetById("1"));
        // An id that is not in the catalogue is ignored rather than added. Ids are compared as
        // text, so "01" does not find song "1" either.
        repository.UpdateEntry(new SongData { Id = "nine" });
        Assert.Equal(["0", "1", "2"], repository.GetEntities().Select(s => s.Id));
        Assert.Null(repository.GetById("nine"));
        Assert.Null(repository.GetById("01"));

        // A new fetch builds the entries again from the list and the settings, so the replacement
        // is gone. Nothing is stored for level 1, which gives 0, while LEVEL_3 = 3 counts for both
        // songs of level 3.
        repository.FetchSongs();
        Assert.NotSame(replacement, repository.GetById("1"));
        Assert.Equal([0, 3, 3], repository.GetEntities().Select(s => s.Star));
    }

    [Fact]
    public void ListenersGetACopyThatLaterLoadsLeaveAlone()
    {
        var repository = Repository(Fixture);
        List<ISongData>? told = null;
        // Only the first list handed out is kept, because ??= ignores the later calls. The
        // contents are copied below, since comparing the list with itself would not show a change.
        repository.OnRefreshSongList = songs => told ??= (List<ISongData>)songs;
        repository.FetchSongs();
        var before = told!.ToList();

        repository.songListJson = """{"songs": []}""";
        repository.FetchSongs();
        repository.UpdateEntry(new SongData { Id = "0" });

        Assert.Equal(before, told);
        Assert.NotSame(repository.m_songList, told);
    }

    [Fact]
    public void FilterKeepsListOrderAndLooksWhenWalked()
    {
        var repository = Repository(Fixture);
        // The filter is made while nothing has been fetched. It yields songs 1 and 2 only because
        // the catalogue is looked at during the walk; a result worked out here would be empty.
        var levelThree = repository.Filter(s => s.Level == 3);
        repository.FetchSongs();
        Assert.Equal(["1", "2"], levelThree.Select(s => s.Id));
    }

    [Fact]
    public void ImportedSongsFollowTheListInIdOrderAndBrokenOnesAreSkippedWithAWarning()
    {
        void Song(string slug, string json) => ImportedSong(slug, json);
        // Ids 10 and 9 tell number order from text order, in which "10" would come before "9".
        Song("zeta", """{"title": "Zeta", "fileName": "zeta", "audio": "audio.wav", "picture": "picture.png", "length": 3, "id": "10", "level": 5, "type": 2}""");
        Song("alpha", """{"title": "Alpha", "fileName": "alpha", "audio": "audio.wav", "picture": "picture.png", "length": 3, "id": "9", "level": 3, "type": 0}""");
        // The folder whose name starts with a dot and the one below without an id are left out
        // silently; the single warning expected at the end belongs to the unreadable one.
        Song(".beta-importing", """{"title": "Half", "id": "11", "level": 1, "type": 0}""");
        Song("built-in", """{"title": "Shipped", "fileName": "shipped", "audio": "audio.wav", "picture": "picture.png", "length": 3}""");
        Song("broken", """{"title": "Broken", "id": """);
        m_world.Environment.Settings.SetInt("LEVEL_3", 1);

        var songs = Repository(Fixture).GetEntities().ToList();

        Assert.Equal(["0", "1", "2", "9", "10"], songs.Select(s => s.Id));
        Assert.Equal((SongType.LocalSong, "Zeta", 5, UnlockType.Ads), (songs[4].Type, songs[4].Name, songs[4].Level, songs[4].UnlockCondition));
        // Alpha has level 3 and so takes its star from the same LEVEL_3 key as the songs of the
        // list.
        Assert.Equal(1, songs[3].Star);
        var warning = Assert.Single(m_world.Lines(LogLevel.Warning));
        Assert.Contains(Path.Combine("songs", "broken") + ": song.json cannot be read", warning);
        Assert.Empty(m_world.Lines(LogLevel.Error));
    }

    [Fact]
    public async Task AFetchHandsOutACopyAndAnImportedSongOfUnknownTypeIsFree()
    {
        ImportedSong("odd", """{"title": "Odd", "id": "7", "level": 2, "type": 9}""");
        var repository = Repository(Fixture);

        var fetched = (await repository.FetchSongs()).ToList();
        Assert.NotSame(repository.m_songList, await repository.FetchSongs());
        Assert.Equal(UnlockType.Default, fetched.Single(s => s.Id == "7").UnlockCondition);
        Assert.Contains(m_world.Lines(LogLevel.Warning), l => l.Contains("\"type\" 9"));
    }

    [Fact]
    public void AnImportedSongCannotTakeTheIdOfASongOfTheList()
    {
        ImportedSong("clash", """{"title": "Clash", "id": "1", "level": 2, "type": 0}""");
        var songs = Repository(Fixture).GetEntities().ToList();
        // The song of the list wins. Single also fails if both songs were kept under id 1.
        Assert.Equal("Mirefall", songs.Single(s => s.Id == "1").Name);
        Assert.Contains(m_world.Lines(LogLevel.Warning), l => l.Contains("Clash") && l.Contains("id 1"));
    }
}
