/*
 * Checks TracksJson in both directions: valid tracks are written as the expected text and read
 * back equal, and tracks that break a rule are refused by Serialize with an error naming the
 * track. Both tests start from the one valid Sample, which the broken cases copy with a single
 * track replaced.
 */
using Canvasbeat.Analysis.Tracks;

namespace Canvasbeat.Analysis.Tests.Tracks;

public class TracksJsonTests
{
    static readonly SongTracks Sample = new(
        [new Onset(0.5f, 1f), new Onset(1.25f, 0.4f)],
        [new Chroma(0, 0.5f, 3), new Chroma(0.5f, 1.5f, 11)],
        [new Beat(0.5f, 120f)],
        [new ValueFeature(0, 2, 1)],
        [new ValueFeature(0, 0.1f, 0.2f), new ValueFeature(0.1f, 0.1f, 0.3f)]);

    [Fact]
    public void TracksSurviveARoundTripInTheShapeTheGameReads()
    {
        var json = TracksJson.Serialize(Sample);
        // Whole floats are written without a decimal part, 1f as 1, so these checks pin the number
        // format as well as the property names and their order.
        Assert.StartsWith("{\"onsets\":[{\"time\":0.5,\"strength\":1}", json);
        Assert.Contains("\"chromas\":[{\"time\":0,\"length\":0.5,\"note\":3}", json);
        Assert.Contains("\"beats\":[{\"time\":0.5,\"bpm\":120}]", json);
        Assert.Contains("\"segments\":[{\"time\":0,\"length\":2,\"value\":1}]", json);
        var back = TracksJson.Parse(json);
        Assert.Equal(Sample.Onsets, back.Onsets);
        Assert.Equal(Sample.Chromas, back.Chromas);
        Assert.Equal(Sample.Volumes, back.Volumes);
    }

    /// <summary>
    /// Each row pairs the track the error must name with one fault: times running backwards, NaN, a
    /// negative time, note 12 where Sample's 11 passes, and an infinite value.
    /// </summary>
    public static TheoryData<string, SongTracks> Broken => new()
    {
        { "onsets", Sample with { Onsets = [new Onset(2, 1), new Onset(1, 1)] } },
        { "onsets", Sample with { Onsets = [new Onset(float.NaN, 1)] } },
        { "beats", Sample with { Beats = [new Beat(-0.1f, 120)] } },
        { "chromas", Sample with { Chromas = [new Chroma(0, 1, 12)] } },
        { "volumes", Sample with { Volumes = [new ValueFeature(0, 0.1f, float.PositiveInfinity)] } },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void TracksThatBreakTheRulesAreNeverWritten(string track, SongTracks tracks)
    {
        var e = Assert.Throws<Canvasbeat.Content.ContentException>(() => TracksJson.Serialize(tracks));
        Assert.StartsWith($"track '{track}'", e.Message);
    }
}
