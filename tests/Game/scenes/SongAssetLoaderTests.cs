/*
 * Checks what SongAssetLoader.Load makes of a song folder and which folders it refuses. Each test
 * writes a temporary folder with FixtureSongFolder, whose Write returns the path to load, and
 * replaces only the part under test: the tracks, the song JSON or the picture size. A good folder
 * is compared value by value. A bad one must raise SongAssetException with a message that names
 * the song and the cause, so the tests match pieces of the text rather than the whole.
 */
using Canvasbeat.Engine.Logging;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Game.Play;
using Canvasbeat.Game.Scenes;

namespace Canvasbeat.Game.Tests.Scenes;

public class SongAssetLoaderTests
{
    [Fact]
    public void ASongFolderLoadsItsTitleClipPictureAndTracks()
    {
        using var songs = new FixtureSongFolder();
        var song = SongAssetLoader.Load(songs.Write("first", "First Song"));
        Assert.Equal("First Song", song.title);
        // The file name is the folder's name, not the title.
        Assert.Equal("first", song.fileName);
        Assert.Equal(30.5f, song.audioClip!.length);
        Assert.Equal(Path.Combine(songs.Root, "first", "audio.wav"), song.audioClip.filePath);
        var picture = song.texture!.texture;
        Assert.Equal((520, 336), (picture.width, picture.height));
        // The file's top row is the texture's last row.
        Assert.Equal(new Color32(255, 0, 0, 255), picture.GetPixel32(0, 335));
        Assert.Equal(new Color32(0, 0, 255, 255), picture.GetPixel32(0, 0));
        // The features compare by value, so time, strength and order are all checked in one line.
        Assert.Equal([new OnsetFeature(1.0f, 0.8f), new OnsetFeature(1.5f, 0.4f)], song.onsets.features);
        Assert.Equal(new ChromaFeature(0, 0.5f, 3), song.chromas.features.Single());
        Assert.Equal(new BeatFeature(0.5f, 120), song.beats.features.Single());
        Assert.Equal(new ValueFeature(0, 12, 0.4f), song.segments.features.Single());
        Assert.Equal(new ValueFeature(0, 0.1f, 0.2f), song.volumes.features.Single());
    }

    /// <summary>
    /// Each case gives the tracks JSON, the track to be blamed and a piece of the message. NaN and
    /// Infinity are written as strings because JSON has no literals for them; that way the file
    /// still parses and the fault is found in the track itself. Notes 12 and -1 lie just outside
    /// either end of the allowed range, and the misspelt key "t" must be reported as a missing
    /// time.
    /// </summary>
    [Theory]
    [InlineData("""{"onsets": [{"time": 2.0, "strength": 1}, {"time": 1.0, "strength": 1}]}""", "onsets", "not ascending")]
    [InlineData("""{"onsets": [{"time": "NaN", "strength": 1}]}""", "onsets", "NaN")]
    [InlineData("""{"onsets": [{"time": 1.0, "strength": "NaN"}]}""", "onsets", "NaN")]
    [InlineData("""{"onsets": [], "beats": [{"time": -0.5, "bpm": 120}]}""", "beats", "negative")]
    [InlineData("""{"onsets": [], "chromas": [{"time": 0, "length": 0.5, "note": 12}]}""", "chromas", "outside 0 to 11")]
    [InlineData("""{"onsets": [], "chromas": [{"time": 0, "length": 0.5, "note": -1}]}""", "chromas", "outside 0 to 11")]
    [InlineData("""{"onsets": [], "volumes": [{"time": 0, "length": 0.1, "value": 1}, {"time": "Infinity", "length": 0.1, "value": 1}]}""", "volumes", "Infinity")]
    [InlineData("""{"onsets": [], "segments": [{"time": 3, "length": 1, "value": 1}, {"time": 2.5, "length": 1, "value": 1}]}""", "segments", "not ascending")]
    [InlineData("""{"onsets": [{"t": 1.0, "strength": 1}]}""", "onsets", "time")]
    [InlineData("""{"onsets": [], "chromas": [{"time": 0, "length": 0.5}]}""", "chromas", "note")]
    [InlineData("""{"beats": []}""", "onsets", "missing")]
    public void AFaultyTrackIsRefusedWithOneErrorNamingTheSongAndTheTrack(string tracks, string track, string what)
    {
        using var songs = new FixtureSongFolder();
        // Write runs inside the lambda as well, but only a SongAssetException passes, so a failure
        // to create the folder would not count as a refusal.
        var e = Assert.Throws<SongAssetException>(() => SongAssetLoader.Load(songs.Write("bad", "Bad Song", tracks)));
        Assert.Contains("'Bad Song'", e.Message);
        Assert.Contains($"'{track}'", e.Message);
        Assert.Contains(what, e.Message);
    }

    /// <summary>
    /// Ascending means not falling, so two onsets at 1 s are fine. Onsets are the one track that
    /// must be present, as the last case above shows.
    /// </summary>
    [Fact]
    public void EqualTimesAndMissingTracksAreAccepted()
    {
        using var songs = new FixtureSongFolder();
        var song = SongAssetLoader.Load(songs.Write("same", "Same", """{"onsets": [{"time": 1, "strength": 1}, {"time": 1, "strength": 1}]}"""));
        Assert.Equal(2, song.onsets.count);
        // A track left out loads as an empty one rather than null, so callers can read its count
        // without a check.
        Assert.Equal(0, song.chromas.count);
    }

    [Theory]
    [InlineData("broken", "cannot be read")]
    [InlineData("small-picture", "not 520 x 336")]
    [InlineData("no-length", "length")]
    [InlineData("no-title", "no title")]
    public void AnUnplayableFolderIsRefusedNamingTheSong(string kind, string what)
    {
        using var songs = new FixtureSongFolder();
        // Each kind breaks one thing. The broken tracks use a bare NaN, which is not valid JSON,
        // so the file fails as a whole instead of one track. The small picture is exactly half of
        // 520 x 336, which shows that the right proportions are not enough.
        var dir = kind switch
        {
            "broken" => songs.Write("broken", "Broken", "{\"onsets\": [NaN]}"),
            "small-picture" => songs.Write("small-picture", "Small", width: 260, height: 168),
            "no-length" => songs.Write("no-length", "NoLength", songJson: """{"title": "NoLength", "audio": "audio.wav", "picture": "picture.png"}"""),
            _ => songs.Write("no-title", "", songJson: """{"audio": "audio.wav", "picture": "picture.png", "length": 3}"""),
        };
        var e = Assert.Throws<SongAssetException>(() => SongAssetLoader.Load(dir));
        Assert.Contains(what, e.Message);
        // Without a title the message falls back on the folder's name, so the song can still be
        // found.
        var named = kind switch { "broken" => "'Broken'", "small-picture" => "'Small'", "no-length" => "'NoLength'", _ => "'no-title'" };
        Assert.Contains(named, e.Message);
    }

    /// <summary>
    /// Covers a relative path that climbs out, an absolute path, and the picture as well as the
    /// audio, since both entries name files.
    /// </summary>
    [Theory]
    [InlineData("../elsewhere.wav", "picture.png", "audio file")]
    [InlineData("/etc/passwd", "picture.png", "audio file")]
    [InlineData("audio.wav", "../../picture.png", "picture")]
    public void FilesOutsideTheSongsFolderAreRefused(string audio, string picture, string what)
    {
        using var songs = new FixtureSongFolder();
        // With two dollar signs only doubled braces insert a value, so the single braces stay as
        // JSON.
        var dir = songs.Write("escape", "Escape", songJson: $$"""{"title": "Escape", "audio": "{{audio}}", "picture": "{{picture}}", "length": 3}""");
        var e = Assert.Throws<SongAssetException>(() => SongAssetLoader.Load(dir));
        Assert.Contains("'Escape'", e.Message);
        // The quote after the kind of file ties that word to the path that follows it, so a
        // mention elsewhere in the message does not satisfy the check.
        Assert.Contains($"{what} '", e.Message);
        Assert.Contains("outside the song's folder", e.Message);
    }
}
