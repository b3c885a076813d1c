using Canvasbeat.Engine.Audio;

namespace Canvasbeat.Engine.Tests.Audio;

public class StreamPositionTests
{
    private const double Step = 0.019;

    /// <summary>A device that hands over a block every 19 ms, reporting the position of the last one, read by frames of <paramref name="frame"/> seconds.</summary>
    private static List<(double now, double read)> Steps(double frame, double seconds, double start = 10.0)
    {
        var p = new StreamPosition();
        p.Reset(0, start);
        var reads = new List<(double, double)>();
        for (var t = frame; t <= seconds; t += frame)
        {
            var reported = Math.Floor(t / Step) * Step;
            reads.Add((t, p.Read(reported, start + t)));
        }
        return reads;
    }

    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 144)]
    [InlineData(0.001)]
    public void ReadsRunSmoothlyThroughTheMiddleOfTheDeviceSteps(double frame)
    {
        var reads = Steps(frame, 3.0);
        var settled = reads.Where(r => r.now >= 1.0).ToList();
        // Half a step behind the newest block's report, whatever the phase of the reads against the steps.
        Assert.All(settled, r => Assert.InRange(r.read - (r.now - Step / 2), -0.0015, 0.0015));
        // And without the steps' sawtooth: each read moves on by the clock, give or take a fraction of a millisecond.
        for (var i = 1; i < settled.Count; i++)
            Assert.InRange(settled[i].read - settled[i - 1].read - (settled[i].now - settled[i - 1].now), -0.0005, 0.0005);
    }

    [Fact]
    public void ALatencyThatChangesIsFollowedWithoutAJumpAndNeverBackwards()
    {
        var p = new StreamPosition();
        p.Reset(0, 0);
        var last = 0.0;
        // The reported position (as heard) moves 20 ms back at 1 s, as when the device's latency is found larger.
        for (var ms = 10; ms <= 3000; ms += 10)
        {
            var t = ms / 1000.0;
            var read = p.Read(t - (ms >= 1000 ? 0.02 : 0), t);
            Assert.True(read >= last);
            Assert.True(read - last <= 0.0101);
            last = read;
        }
        Assert.Equal(3.0 - 0.02, last, 3);
    }

    [Fact]
    public void ADeviceThatMovesAtOnceIsFollowedAtOnce()
    {
        var p = new StreamPosition();
        p.Reset(0, 0);
        for (var t = 0.01; t < 1; t += 0.01) p.Read(t, t);
        // It caught up half a second after a stall: the fit starts over from where it is.
        Assert.Equal(1.5, p.Read(1.5, 1.0), 6);
        Assert.Equal(1.51, p.Read(1.51, 1.01), 6);
    }

    [Fact]
    public void AStalledDeviceStopsTheEstimateSoonAfterItsLastReport()
    {
        var p = new StreamPosition();
        p.Reset(0, 0);
        p.Read(0.5, 0.5);
        Assert.Equal(0.5 + StreamPosition.MaxLead, p.Read(0.5, 5.0), 6);
    }

    [Fact]
    public void SeekingAndLoopingMayGoBack()
    {
        var p = new StreamPosition();
        p.Reset(0, 0);
        p.Read(1.0, 1.0);
        p.Reset(0.25, 1.0);
        Assert.Equal(0.25, p.Read(0.25, 1.0), 6);
        Assert.Equal(0.255, p.Read(0.25, 1.005), 6);
        Assert.Equal(0.9, p.Read(0.9, 1.65), 6);
        // A loop starting over reports a position far behind: the stream wrapped.
        Assert.Equal(0.01, p.Read(0.01, 1.7), 6);
    }

    [Fact]
    public void TimeSpentPausedDoesNotCount()
    {
        var p = new StreamPosition();
        p.Reset(0, 0);
        var atPause = p.Read(0.019, 0.02);
        p.Hold(0.019, 0.02);
        Assert.Equal(atPause, p.Last, 6);
        // Resumed 3 s later, the device reports where it paused.
        p.Hold(0.019, 3.02);
        Assert.Equal(atPause + 0.01, p.Read(0.019, 3.03), 6);
    }
}
