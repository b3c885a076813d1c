/*
 * Tests how SongCatalogue merges a built-in list with the song folders of a data folder, and how
 * SongIds picks the next id and level. Most of the merging is tested by writing folders through
 * SongFolderFixture, building the catalogue and comparing its entries and warnings. Built-in songs
 * come first and keep their ids and titles; a folder that clashes or cannot be read costs itself
 * and one warning, and the rest still load.
 */
using Canvasbeat.Content.Catalogue;

namespace Canvasbeat.Content.Tests.Catalogue;

/// <summary>The merge of the built-in list and the imported songs, as the game and the `songs` command both build it.</summary>
public sealed class SongCatalogueTests : IDisposable
{
    private readonly SongFolderFixture m_data = new();

    public void Dispose() => m_data.Dispose();

    /// <summary>
    /// Makes a list that was read without a problem. Levels count up from 1 in the order given, and
    /// the file name is the title in lower case.
    /// </summary>
    private static SongListRead List(params (string Id, string Name)[] songs) =>
        new(new SongListFile(1, [.. songs.Select((s, i) => new SongListEntry(s.Name, i + 1, s.Id, 0, 0, "", s.Name.ToLowerInvariant()))]), null) { Complete = true };

    [Fact]
    public void ImportedSongsFollowTheListInIdOrderAndEachBadOneCostsOnlyItself()
    {
        m_data.Song("zeta", songJson: SongFolderFixture.SongJson("Zeta", "10", 5));
        m_data.Song("alpha", songJson: SongFolderFixture.SongJson("Alpha", "9", 3));
        m_data.Song("word", songJson: SongFolderFixture.SongJson("Word", "x7"));
        m_data.Song("built-in-asset", songJson: SongFolderFixture.SongJson("Asset"));
        m_data.Song(".import-0123", songJson: SongFolderFixture.SongJson("Leftover", "11"));
        m_data.Song("no-tracks", songJson: SongFolderFixture.SongJson("No Tracks", "12"));
        File.Delete(Path.Combine(m_data.Songs, "no-tracks", "tracks.json"));
        m_data.Song("nul-name", songJson: """{"title": "Nul", "audio": "a\u0000.wav", "picture": "picture.png", "length": 3, "id": "13"}""");
        m_data.Song("huge-tracks", songJson: SongFolderFixture.SongJson("Huge", "14"));
        // SetLength gives the file a size of 4 GB without writing that much, far over the 64 MB
        // limit. The L matters: on an int, 1 << 32 shifts by 0 and gives 1.
        using (var f = new FileStream(Path.Combine(m_data.Songs, "huge-tracks", "tracks.json"), FileMode.Create)) f.SetLength(1L << 32);
        // The largest long: it still parses as one, but lies far above the highest id allowed,
        // 999999999.
        m_data.Song("overflow", songJson: SongFolderFixture.SongJson("Overflow", "9223372036854775807"));

        var catalogue = SongCatalogue.Build(List(("0", "Tundrel")), m_data.Root);

        // Numeric ids sort by value, so 9 precedes 10 although "10" comes first as text, and x7
        // follows the numbers. The folder given no id and the .import- folder are missing here
        // without a warning.
        Assert.Equal([("0", "Tundrel", false), ("9", "Alpha", true), ("10", "Zeta", true), ("x7", "Word", true)],
            catalogue.Entries.Select(e => (e.Id, e.Name, e.Imported)));
        Assert.Equal(Path.Combine(m_data.Songs, "alpha"), catalogue.Entries[1].Folder);
        Assert.Equal(4, catalogue.Warnings.Count);
        foreach (var (folder, said) in new[] { ("no-tracks", "tracks.json is missing"), ("nul-name", "holds a control character"),
            ("huge-tracks", "at most 64 MB are read"), ("overflow", "outside 0 to 999999999") })
            Assert.Single(catalogue.Warnings, w => w.StartsWith($"Skipping the imported song {Path.Combine(m_data.Songs, folder)}: ") && w.Contains(said));
    }

    [Fact]
    public void ATakenIdOrTitleIsReportedOnceNamingTheFolderThatLoses()
    {
        m_data.Song("clash-id", songJson: SongFolderFixture.SongJson("Clash", "0"));
        m_data.Song("a-first", songJson: SongFolderFixture.SongJson("First", "5"));
        m_data.Song("b-second", songJson: SongFolderFixture.SongJson("Second", "5"));
        m_data.Song("same-title", songJson: SongFolderFixture.SongJson("TUNDREL", "6"));
        m_data.Song("same-import-title", songJson: SongFolderFixture.SongJson("first", "7"));

        var catalogue = SongCatalogue.Build(List(("0", "Tundrel")), m_data.Root);

        Assert.Equal(["0", "5"], catalogue.Entries.Select(e => e.Id));
        // The exact list also fixes the order, which follows the ids 0, 5, 6 and 7 of the refused
        // songs. Titles clash regardless of case, as TUNDREL and first show.
        Assert.Equal(
        [
            $"Skipping the imported song \"Clash\" ({Path.Combine(m_data.Songs, "clash-id")}): its id 0 belongs to the built-in song \"Tundrel\" (a song of the list)",
            $"Skipping the imported song \"Second\" ({Path.Combine(m_data.Songs, "b-second")}): its id 5 belongs to the imported song \"First\" ({Path.Combine(m_data.Songs, "a-first")})",
            $"Skipping the imported song \"TUNDREL\" ({Path.Combine(m_data.Songs, "same-title")}): its title belongs to the built-in song \"Tundrel\" (a song of the list)",
            $"Skipping the imported song \"first\" ({Path.Combine(m_data.Songs, "same-import-title")}): its title belongs to the imported song \"First\" ({Path.Combine(m_data.Songs, "a-first")})",
        ], catalogue.Warnings);
    }

    /// <summary>
    /// The next id is one above the highest number, and words such as "a" do not count. When the
    /// highest is already 999999999, the smallest free number is taken: with 0, 1 and 3 in use that
    /// is 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { "0", "1", "2" }, "3")]
    [InlineData(new string[0], "0")]
    [InlineData(new[] { "a", "b" }, "0")]
    [InlineData(new[] { "999999999", "0", "1", "3" }, "2")]
    [InlineData(new[] { "007", "9" }, "10")]
    public void TheNextIdIsNeverTakenAndNeverWraps(string[] taken, string next) => Assert.Equal(next, SongIds.NextId(taken));

    [Fact]
    public void TheNextLevelStaysInRange()
    {
        // One above the highest level, not the first gap: 2 is free here, yet the answer is 7. At
        // MaxLevel nothing higher is left, so NextLevel throws.
        Assert.Equal(7, SongIds.NextLevel([1, 6, 3]));
        Assert.Equal(1, SongIds.NextLevel([]));
        Assert.Contains("choose one with --level", Assert.Throws<ContentException>(() => SongIds.NextLevel([SongIds.MaxLevel])).Message);
    }

    [Fact]
    public void AMissingSongsFolderOrListGivesWhatThereIs()
    {
        // Neither folder exists. The missing list is told through List.Problem and not as a
        // warning, and the missing songs folder is simply no songs.
        var catalogue = SongCatalogue.Load(Path.Combine(m_data.Root, "no-assets"), Path.Combine(m_data.Root, "no-data"));
        Assert.Empty(catalogue.Entries);
        Assert.Equal("cannot be read: songlist.json is missing", catalogue.List.Problem);
        Assert.Empty(catalogue.Warnings);
    }
}
