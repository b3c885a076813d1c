using Canvasbeat.Engine.Audio;

namespace Canvasbeat.Engine.Tests.Audio;

public class StreamPositionTests
{
    private const double Step = 0.019;

    [Fact]
    public void ReadsBetweenDeviceStepsFollowTheClockToTheMillisecond()
    {
        var p = new StreamPosition();
        p.Reset(0, 10.0);
        // The device reports 0, 19, 38 ms...; the game reads every millisecond.
        for (var ms = 0; ms <= 200; ms++)
        {
            var now = 10.0 + ms / 1000.0;
            var reported = Math.Floor(ms / 19.0) * Step;
            Assert.Equal(ms / 1000.0, p.Read(reported, now), 6);
        }
    }

    [Fact]
    public void AReportSeenLateKeepsTheClockAndNeverTakesThePositionBackwards()
    {
        var p = new StreamPosition();
        p.Reset(0, 0);
        Assert.Equal(0.015, p.Read(0, 0.015), 6);
        // The step to 19 ms happened somewhere between the reads at 15 and 24 ms: the clock's 24 ms fits.
        Assert.Equal(0.024, p.Read(0.019, 0.024), 6);
        var held = p.Read(0.019, 0.024);
        Assert.True(p.Read(0.019, 0.025) >= held);
        // A report ahead of the clock pulls the position up to it.
        Assert.Equal(0.060, p.Read(0.060, 0.030), 6);
        Assert.True(p.Read(0.038, 0.031) >= 0.060);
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
