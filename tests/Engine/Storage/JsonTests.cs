/*
 * Pins down how Json maps text to types and back: records are filled through their constructors,
 * classes through public fields and properties. Malformed or mismatched text must surface as
 * JsonFormatException, with a message that helps to find the spot.
 */
using Canvasbeat.Engine.Storage;

namespace Canvasbeat.Engine.Tests.Storage;

public class JsonTests
{
    public sealed record SongInfo(string name, int level, string id, int type, int dataSource, string songLink, string fileName);
    public sealed record SongList(List<SongInfo> songs, int version);

    public sealed class Onset
    {
        public float time;
        public float strength;
    }

    public sealed class Tracks
    {
        public List<Onset> onsets = new();
        public string? Title { get; set; }
    }

    [Fact]
    public void ReadsRecordsWithConstructorsAndNamesInAnyCase()
    {
        var list = Json.FromJson<SongList>("""
            {"Songs": [{"name": "Rain", "LEVEL": 3, "id": "s1", "type": 2, "dataSource": 1, "songLink": "", "fileName": "rain.mp3", "extra": true}],
             "version": 7}
            """)!;
        Assert.Equal(7, list.version);
        // Records compare by value, so this one assertion covers each constructor argument. It
        // also shows that "LEVEL" reached level and that the unknown "extra" was ignored.
        Assert.Equal(new SongInfo("Rain", 3, "s1", 2, 1, "", "rain.mp3"), Assert.Single(list.songs));
    }

    [Fact]
    public void PublicFieldsRoundTripWithTheirDeclaredNames()
    {
        var tracks = new Tracks { Title = "t", onsets = { new Onset { time = 1.02f, strength = 0.83f } } };
        var text = Json.ToJson(tracks);
        // The exact text fixes the order, with the property before the field, and the short float
        // form: 1.02 rather than the widened 1.01999998.
        Assert.Equal("""{"Title":"t","onsets":[{"time":1.02,"strength":0.83}]}""", text);
        var back = Json.FromJson<Tracks>(Json.ToJson(tracks, indented: true))!;
        Assert.Equal("t", back.Title);
        Assert.Equal(1.02f, Assert.Single(back.onsets).time);
        Assert.Contains('\n', Json.ToJson(tracks, indented: true));
    }

    [Theory]
    [InlineData("{\"songs\": [", "line 1")]
    [InlineData("{\"songs\": \"none\", \"version\": 1}", "SongList")]
    [InlineData("{\n\"version\": \"one\"}", "line 2")]
    [InlineData("", "SongList")]
    public void BadTextThrowsAClearFormatError(string text, string mentioned)
    {
        var e = Assert.Throws<JsonFormatException>(() => Json.FromJson<SongList>(text));
        Assert.Contains(mentioned, e.Message);
    }
}
