/*
 * Runs tables of JSON texts through the readers of song.json, tracks.json and songlist.json, and
 * checks what the writers produce. A row pairs a text with a part of the expected complaint, or
 * null when it must be read. SongFile.Parse and TracksFile.Parse throw a ContentException at a
 * fault, whereas SongListFile.Parse returns the songs it could keep along with a problem text.
 * Rules that need the song's length are tested through SongFolder.Read, which has both files at
 * hand. A change to a limit or a message has to be made in these tables too.
 */
using System.Text;
using Canvasbeat.Content.Catalogue;
using Canvasbeat.Content.Songs;
using Canvasbeat.Content.Tracks;

namespace Canvasbeat.Content.Tests.Formats;

/// <summary>The one table of good and bad song.json, tracks.json and songlist.json files, and what each reader says of them.</summary>
public class FormatTableTests
{
    // A null fault means the file is read; otherwise the refusal must contain it.
    public static TheoryData<string, string?> SongFiles => new()
    {
        { """{"title": "A", "audio": "a.ogg", "picture": "p.png", "length": 3}""", null },
        { "\uFEFF{\"title\": \"A\", \"audio\": \"a\", \"picture\": \"p\", \"length\": 3, // by hand\r\n}", null },
        { """{"title": "A", "audio": "a", "picture": "p", "length": 3, "id": "999999999", "level": 1000000, "type": 7}""", null },
        { "", "song.json is empty" },
        { "{", "song.json cannot be read: not valid JSON (line 1" },
        { "[]", "holds a list, not an object" },
        { """{"audio": "a", "picture": "p", "length": 3}""", "has no title" },
        { """{"title": "  ", "audio": "a", "picture": "p", "length": 3}""", "has no title" },
        { """{"title": 7, "audio": "a", "picture": "p", "length": 3}""", "\"title\" that is not a string" },
        { """{"title": "A", "audio": "a", "picture": "p"}""", "length in seconds" },
        { """{"title": "A", "audio": "a", "picture": "p", "length": 0}""", "length in seconds" },
        { """{"title": "A", "audio": "a", "picture": "p", "length": 1e300}""", "length in seconds" },
        { """{"title": "A", "audio": "a", "picture": "p", "length": "3"}""", "\"length\" that is not a finite number" },
        { """{"title": "A", "title": "B", "audio": "a", "picture": "p", "length": 3}""", "not valid JSON" },
        { """{"title": "A", "audio": "a", "picture": "p", "length": 3, "id": "9223372036854775807"}""", "outside 0 to 999999999" },
        { """{"title": "A", "audio": "a", "picture": "p", "length": 3, "id": 7}""", "\"id\" that is not a string" },
        { """{"title": "A", "audio": "a", "picture": "p", "length": 3, "id": ""}""", "an empty \"id\"" },
        { """{"title": "A", "audio": "a", "picture": "p", "length": 3, "id": "a\u0007b"}""", "control character" },
        { """{"title": "A", "audio": "a", "picture": "p", "length": 3, "level": 2147483647}""", "\"level\" 2147483647, outside 0 to 1000000" },
        { """{"title": "A", "audio": "a", "picture": "p", "length": 3, "level": -1}""", "outside 0 to 1000000" },
        { """{"title": "A", "audio": "a", "picture": "p", "length": 3, "level": 1.5}""", "\"level\" that is not an integer" },
        { "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]", "not valid JSON" },
    };

    /// <summary>
    /// The accepted rows show how lenient the parser is: a byte order mark, a comment and a
    /// trailing comma all pass. They also fix the limits as inclusive, with id 999999999 and level
    /// 1000000 still read. A member given twice is refused instead of the last one winning.
    /// </summary>
    [Theory]
    [MemberData(nameof(SongFiles))]
    public void SongJson(string text, string? fault)
    {
        var e = Record.Exception(() => SongFile.Parse(Encoding.UTF8.GetBytes(text), "slug"));
        if (fault == null) Assert.Null(e);
        else
        {
            // IsType wants ContentException itself, so a bare JSON exception escaping from the
            // parser fails even if its text would match.
            Assert.IsType<ContentException>(e);
            Assert.Contains(fault, e.Message);
            Assert.DoesNotContain('\n', e.Message);
        }
    }

    /// <summary>
    /// "onsets" must be present, while the other tracks may be absent or, like "chromas" here,
    /// null; unknown members are passed over. Equal times are allowed, since only a step backwards
    /// breaks the order. Entries count from 0, so the times 2.0 and 1.0 are faulted at entry 1.
    /// 1e39 is above the largest float, about 3.4e38, and so is reported as Infinity. "NaN" in
    /// quotes is read as a number and refused for its value, whereas a bare NaN is not JSON.
    /// </summary>
    public static TheoryData<string, string?> TracksFiles => new()
    {
        { """{"onsets": []}""", null },
        { """{"onsets": [{"time": 1, "strength": 1}, {"time": 1, "strength": 0}], "chromas": null, "extra": {"a": [1]}}""", null },
        { """{"onsets": [{"time": 1, "strength": 1, "note": "x"}], /* by hand */ }""", null },
        { """{"beats": []}""", "track 'onsets' is missing" },
        { """{"onsets": null}""", "track 'onsets' is missing" },
        { """{"onsets": {}}""", "track 'onsets' is an object, not a list" },
        { """{"onsets": [], "onsets": []}""", "the track 'onsets' twice" },
        { """{"onsets": [null]}""", "track 'onsets' has an empty entry at entry 0" },
        { """{"onsets": [7]}""", "track 'onsets' has a number instead of an entry at entry 0" },
        { """{"onsets": [{"t": 1.0, "strength": 1}]}""", "track 'onsets' lacks 'time' at entry 0" },
        { """{"onsets": [{"time": 1, "time": 2, "strength": 1}]}""", "'time' twice at entry 0" },
        { """{"onsets": [{"time": "1", "strength": 1}]}""", "a 'time' that is not a number" },
        { """{"onsets": [{"time": 2.0, "strength": 1}, {"time": 1.0, "strength": 1}]}""", "at entry 1" },
        { """{"onsets": [{"time": "NaN", "strength": 1}]}""", "a time of NaN at entry 0" },
        { """{"onsets": [{"time": 1e39, "strength": 1}]}""", "a time of Infinity" },
        { """{"onsets": [{"time": -0.5, "strength": 1}]}""", "a negative time (-0.5)" },
        // Negative strengths were played by the game and refused by the analysis; the stricter rule holds.
        { """{"onsets": [{"time": 0.5, "strength": -1}]}""", "a negative strength (-1)" },
        { """{"onsets": [], "chromas": [{"time": 0, "length": 0.5, "note": 12}]}""", "a note of 12, outside 0 to 11" },
        { """{"onsets": [], "chromas": [{"time": 0, "length": 0.5, "note": 2.5}]}""", "a note that is not a whole number" },
        { """{"onsets": [], "chromas": [{"time": 0, "length": 0.5}]}""", "track 'chromas' lacks 'note'" },
        { """{"onsets": [], "beats": [{"time": 0, "bpm": "Infinity"}]}""", "a bpm of Infinity" },
        { """{"onsets": [], "segments": [{"time": 3, "length": 1, "value": 1}, {"time": 2.5, "length": 1, "value": 1}]}""", "not ascending" },
        { """{"onsets": [], "volumes": [{"time": 0, "length": -0.1, "value": 1}]}""", "a negative length" },
        { """{"onsets": [NaN]}""", "tracks.json cannot be read: not valid JSON" },
        { """{"onsets": []} {}""", "not valid JSON" },
        { "[]", "tracks.json holds a list, not an object" },
        { "   ", "tracks.json is empty" },
    };

    [Theory]
    [MemberData(nameof(TracksFiles))]
    public void TracksJson(string text, string? fault)
    {
        // Parse sees the tracks alone and cannot know how long the song is; times past its end are
        // tested separately below.
        var e = Record.Exception(() => TracksFile.Parse(Encoding.UTF8.GetBytes(text)));
        if (fault == null) Assert.Null(e);
        else
        {
            Assert.IsType<ContentException>(e);
            Assert.Contains(fault, e.Message);
        }
    }

    // The fixture's song lasts 3 s; a feature a little past the end is kept, since a length is rounded.
    public static TheoryData<string, string?> TracksPastTheEnd => new()
    {
        { """{"onsets": [{"time": 3.9, "strength": 1}], "volumes": [{"time": 3.95, "length": 0.1, "value": 1}]}""", null },
        { """{"onsets": [{"time": 1, "strength": 1}, {"time": 1e6, "strength": 1}]}""", "track 'onsets' has a time of 1000000, past the song's end at 3 s, at entry 1" },
        { """{"onsets": [], "beats": [{"time": 60, "bpm": 120}]}""", "track 'beats' has a time of 60, past the song's end" },
        { """{"onsets": [], "chromas": [{"time": 5, "length": 1, "note": 2}]}""", "track 'chromas'" },
        { """{"onsets": [], "segments": [{"time": 4.5, "length": 1, "value": 2}]}""", "track 'segments'" },
        { """{"onsets": [], "volumes": [{"time": 100, "length": 0.1, "value": 1}]}""", "track 'volumes'" },
    };

    // Otherwise the run waits for a drop the song never reaches.
    [Theory]
    [MemberData(nameof(TracksPastTheEnd))]
    public void AFeaturePastTheSongsEndIsRefused(string tracks, string? fault)
    {
        using var fixture = new SongFolderFixture();
        // The rows set the leeway for a 3 s song: times of 3.9 and 3.95 pass and 4.5 is refused.
        // The volume entry at 3.95 ends at 4.05 and still passes, so it is the start of an entry
        // that counts.
        var folder = fixture.Song("a", tracks: tracks);
        // The whole folder is read because the length is in song.json and the features are in
        // tracks.json.
        var e = Record.Exception(() => SongFolder.Read(folder));
        if (fault == null) Assert.Null(e);
        else Assert.Contains(fault, Assert.IsType<ContentException>(e).Message);
    }

    /// <summary>
    /// A valid entry that rows reuse or alter with Replace, so that an altered copy differs from it
    /// in known members. Changing its name, id or type text here changes what those replacements
    /// find.
    /// </summary>
    private const string Good = """{"name": "A", "level": 1, "id": "0", "type": 0, "dataSource": 0, "songLink": "", "fileName": "a"}""";

    /// <summary>
    /// The columns are the text, a part of the problem or null, the number of songs kept and
    /// whether the read counts as complete. A problem does not by itself make a read incomplete: an
    /// entry that lacks members or has an unknown type is kept, giving "2 of 2" or "1 of 1" and
    /// true. An entry with a level out of range or a repeated id is dropped, giving one song of two
    /// and false. Names are compared without regard to case, so "a" collides with "A". Songs are
    /// counted from 1 in these messages.
    /// </summary>
    public static TheoryData<string, string?, int, bool> SongLists => new()
    {
        { $$"""{"version": 2, "songs": [{{Good}}]}""", null, 1, true },
        { """{"songs": []}""", null, 0, true },
        { "", "the text is empty", 0, false },
        { "{\"songs\": [", "not valid JSON", 0, false },
        { "[1]", "the top level is not an object", 0, false },
        { """{"songs": 3}""", "\"songs\" is missing or not an array", 0, false },
        { $$"""{"songs": [{{Good}}, {"name": "B", "level": 2, "id": "1"}]}""", "song 2 (\"B\") lacks \"type\", \"dataSource\", \"songLink\", \"fileName\" (2 of 2 songs read)", 2, true },
        { $$"""{"songs": [{{Good}}, {"name": "B", "level": 2147483647, "id": "1", "type": 0, "dataSource": 0, "songLink": "", "fileName": "b"}]}""", "song 2 (\"B\") has \"level\" 2147483647, outside 0 to 1000000 (1 of 2 songs read)", 1, false },
        { $$"""{"songs": [{{Good}}, {"name": "B", "level": 2, "id": "99999999999999999999", "type": 0, "dataSource": 0, "songLink": "", "fileName": "b"}]}""", "outside 0 to 999999999", 1, false },
        { $$"""{"songs": [{{Good}}, {{Good.Replace("\"A\"", "\"B\"")}}]}""", "song 2 (\"B\") has the id 0 of \"A\" and is left out", 1, false },
        { $$"""{"songs": [{{Good}}, {{Good.Replace("\"0\"", "\"1\"").Replace("\"A\"", "\"a\"")}}]}""", "has the name of song id 0 and is left out", 1, false },
        { $$"""{"songs": [{{Good.Replace("\"type\": 0", "\"type\": 9")}}]}""", "has \"type\" 9, which is no unlock type (1 of 1 songs read)", 1, true },
        { """{"songs": [7, {"name": "", "level": 1, "id": "0"}]}""", "song 1 is not an object", 0, false },
    };

    [Theory]
    [MemberData(nameof(SongLists))]
    public void SongList(string text, string? problem, int songs, bool complete)
    {
        // No exception is expected even for text that is not JSON; the result then has an empty
        // list, a problem and Complete set to false.
        var read = SongListFile.Parse(text);
        if (problem == null) Assert.Null(read.Problem);
        else Assert.Contains(problem, read.Problem);
        Assert.Equal(songs, read.List.Songs.Count);
        Assert.Equal(complete, read.Complete);
    }

    [Fact]
    public void BytesThatAreNotUTF8AreRefusedAsText()
    {
        // The byte 0xff cannot occur anywhere in UTF-8. Here it stands inside the title, a value
        // that is read.
        byte[] song = [.. "{\"title\": \""u8, 0xff, .. "\", \"audio\": \"a\", \"picture\": \"p\", \"length\": 3}"u8];
        Assert.Contains("song.json cannot be read", Assert.Throws<ContentException>(() => SongFile.Parse(song, "s")).Message);
        // 0xc3 opens a two-byte character that 0x28 cannot finish. The bad bytes are in the name
        // of an unknown member, so the text must be checked even where its content is passed over.
        byte[] tracks = [.. "{\"onsets\": [], \""u8, 0xc3, 0x28, .. "\": 1}"u8];
        Assert.Contains("tracks.json cannot be read", Assert.Throws<ContentException>(() => TracksFile.Parse(tracks)).Message);
    }

    [Fact]
    public void WhatTheWritersWriteTheReadersReadBack()
    {
        // Every member with a value other than its default, so none can go missing from the writer unseen.
        var list = new SongListFile(3, [new SongListEntry("Café \"Ü\"", 3, "7", 2, 1, "https://songs.example/cafe.mp3", "cafe")]);
        // The name has an accent and quotation marks, so the round trip also covers the escaping
        // of text.
        var listRead = SongListFile.Parse(list.ToJson()).List;
        Assert.Equal(list.Version, listRead.Version);
        Assert.Equal(list.Songs, listRead.Songs);

        var song = new SongFile("Night Drive", "night-drive", "audio.wav", "picture.png", 8.25, "3", 4, 0);
        // The "x" passed to Parse differs from the "night-drive" stored in the song. If the
        // argument took the place of the written value, the two would not be equal.
        Assert.Equal(song, SongFile.Parse(Encoding.UTF8.GetBytes(song.ToJson()), "x"));

        var tracks = new TracksFile([new(0.5f, 1f), new(1.25f, 0.4f)], [new(0, 0.5f, 3), new(0.5f, 1.5f, 11)], [new(0.5f, 120f)],
            [new(0, 2, 1)], [new(0, 0.1f, 0.2f), new(0.1f, 0.1f, 0.3f)]);
        var json = tracks.ToJson();
        // The exact text is compared because reading back would not notice a change of layout.
        // Each number has its shortest float form: 1 and not 1.0, and 0.4 where widening the float
        // to double would give 0.4000000059604645. A line break separates the first two tracks.
        Assert.StartsWith("{\"onsets\":[{\"time\":0.5,\"strength\":1},{\"time\":1.25,\"strength\":0.4}],\n\"chromas\":[{\"time\":0,\"length\":0.5,\"note\":3}", json);
        // The file ends with a line break after the closing brace.
        Assert.EndsWith("\"volumes\":[{\"time\":0,\"length\":0.1,\"value\":0.2},{\"time\":0.1,\"length\":0.1,\"value\":0.3}]}\n", json);
        var back = TracksFile.Parse(Encoding.UTF8.GetBytes(json));
        // Assert.Equal compares the tracks entry by entry. The floats must match exactly, so the
        // short forms written above may not lose a bit.
        Assert.Equal(tracks.Onsets, back.Onsets);
        Assert.Equal(tracks.Chromas, back.Chromas);
        Assert.Equal(tracks.Volumes, back.Volumes);
    }

    [Fact]
    public void TracksThatBreakARuleAreNeverWritten()
    {
        // The second onset, at 1, comes before the first, at 2. Writing must refuse the same order
        // that reading refuses, or the program could save a file it cannot open again.
        var e = Assert.Throws<ContentException>(() => new TracksFile([new(2, 1), new(1, 1)], [], [], [], []).ToJson());
        // The message names the track at fault, as the reader's messages do.
        Assert.StartsWith("track 'onsets'", e.Message);
    }
}
