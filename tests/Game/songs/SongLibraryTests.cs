/*
 * Checks how SongLibrary lists songs from the app's assets and the player's imports, and when it
 * reads their files. Each test writes its fixture folders first and then makes a library over both
 * roots, with a log that records lines for the assertions. Listing needs only the song headers;
 * picture and tracks come in with Use and go out with Release. That split is why broken tracks
 * surface at Use and not in the list.
 */
using Canvasbeat.Engine.Logging;
using Canvasbeat.Game.Songs;
using Canvasbeat.Game.Tests.Scenes;

namespace Canvasbeat.Game.Tests.Songs;

public sealed class SongLibraryTests : IDisposable
{
    /// <summary>
    /// Lists only "Good". Other songs in these tests come from their folders alone and get into the
    /// library without an entry here.
    /// </summary>
    private const string SongList = """
        {"version": 1, "songs": [{"name": "Good", "level": 1, "id": "0", "type": 0, "dataSource": 0, "songLink": "", "fileName": "a-good"}]}
        """;

    private readonly FixtureSongFolder m_assets = new();
    private readonly FixtureSongFolder m_data = new();
    private readonly Log m_log = new(console: TextWriter.Null);

    public SongLibraryTests() => File.WriteAllText(Path.Combine(m_assets.Root, "songlist.json"), SongList);

    public void Dispose()
    {
        m_assets.Dispose();
        m_data.Dispose();
    }

    /// <summary>
    /// Makes a new library on each call, so call it once the songs it should find are written.
    /// </summary>
    private SongLibrary Library() => new(m_assets.Root, m_data.Root, m_log);

    /// <summary>
    /// Writes into the player's data folder, not the assets. In the raw string double braces insert
    /// a value and single ones are plain JSON.
    /// </summary>
    private void Import(string slug, string title, string id) =>
        m_data.Write("songs/" + slug, title, songJson: $$"""{"title": "{{title}}", "audio": "audio.wav", "picture": "picture.png", "length": 30.5, "id": "{{id}}"}""");

    [Fact]
    public void TheCatalogueIsReadOnceAndAgainOnlyAfterAnImportAddsASong()
    {
        m_assets.Write("songs/a-good", "Good");
        Import("first", "First", "7");
        var library = Library();
        // Kept to show that the second catalogue read does not replace the assets of songs already
        // known.
        var before = library.Songs.Single(s => s.Title == "First").Asset;
        Assert.Equal(["0", "7"], library.Catalogue.Entries.Select(e => e.Id));
        Assert.Equal(["Good", "First"], library.Songs.Select(s => s.Title));
        // Songs and Catalogue were asked several times by now, and one read served them.
        Assert.Equal(1, library.CatalogueReads);

        Import("second", "Second", "8");
        // The new folder is on the disk already, but the library still answers from its first read
        // until SongAdded is called.
        Assert.Equal(2, library.Songs.Count);
        library.SongAdded();

        Assert.Equal(["Good", "First", "Second"], library.Songs.Select(s => s.Title));
        Assert.Equal(["0", "7", "8"], library.Songs.Select(s => s.Id));
        Assert.Equal(2, library.CatalogueReads);
        // A scene built before the import still holds its assets: they are the library's still.
        Assert.Same(before, library.ById("7")!.Asset);
    }

    [Fact]
    public void ASongsPictureAndTracksAreReadOnItsFirstUseKeptWhileUsedAndLetGoAfter()
    {
        m_assets.Write("songs/a-good", "Good");
        var library = Library();
        var song = library.Songs.Single();
        Assert.Equal((null, 0, false), (song.Asset.texture, song.Asset.onsets.count, song.IsLoaded));
        // The length comes from the song's header, so it is known before any track is loaded.
        Assert.Equal(30.5f, song.Asset.audioClip!.length);

        Assert.True(library.Use(song.Asset));
        Assert.Equal((520, 2), (song.Asset.texture!.texture.width, song.Asset.onsets.count));
        // Used again, nothing is read again: the files could be gone by now.
        File.Delete(Path.Combine(song.Header.Folder, "tracks.json"));
        Assert.True(library.Use(song.Asset));
        Assert.Equal(2, song.Asset.onsets.count);

        // Two uses and one release leave the song unloaded: uses are not counted.
        library.Release(song.Asset);
        Assert.Equal((null, 0, false), (song.Asset.texture, song.Asset.onsets.count, song.IsLoaded));
        // The song has to be read again now, and its tracks.json was deleted above, so the use
        // fails with an error that names the song.
        Assert.False(library.Use(song.Asset));
        Assert.Single(m_log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Song 'Good': tracks.json"));
    }

    [Fact]
    public void ASongWhoseTracksBreakTheirRulesIsCarriedAndRefusedWhenUsedNamingIt()
    {
        m_assets.Write("songs/a-good", "Good");
        // A negative onset time breaks the rules for tracks.
        m_assets.Write("songs/b-bad", "Bad", """{"onsets": [{"time": -1, "strength": 1}]}""");
        var library = Library();
        Assert.Equal(["Good", "Bad"], library.Songs.Select(s => s.Title));
        // The bad tracks have not been read yet, so nothing is logged for listing the song.
        Assert.Empty(m_log.Lines);

        Assert.False(library.Use(library.Songs[1].Asset));
        Assert.Single(m_log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("'Bad'") && l.Text.Contains("'onsets'"));
        // A refused song keeps no picture either, so it is not left half loaded.
        Assert.Null(library.Songs[1].Asset.texture);
    }

    [Fact]
    public void ABadNameAHiddenFolderOrATakenTitleCostsOnlyThatSongAndAMissingFolderNone()
    {
        m_assets.Write("songs/a-good", "Good");
        m_assets.Write("songs/nul", "Nul", songJson: """{"title": "Nul", "audio": "a\u0000.wav", "picture": "picture.png", "length": 3}""");
        m_assets.Write("songs/.import-1234", "Leftover");
        // Differs from "Good" only in case, which is enough for the title to count as taken.
        m_assets.Write("songs/dup", "GOOD");
        var library = Library();
        Assert.Equal(["Good"], library.Songs.Select(s => s.Title));
        // The one line in the log: the hidden folder and the taken title are passed over silently.
        // The null character is written out as \x00 in the message.
        Assert.Equal(["Song 'Nul': the audio file name 'a\\x00.wav' holds a control character."], m_log.Lines.Select(l => l.Text));

        // Neither a missing assets folder nor a null data folder throws; the library is just
        // empty.
        Assert.Empty(new SongLibrary(Path.Combine(m_assets.Root, "missing"), null, m_log).Songs);
    }
}
