using Canvasbeat.Desktop.Audio;

namespace Canvasbeat.Desktop.Tests.Audio;

public class LatencyFollowerTests
{
    private static LatencyFollower Fed(params double[] ms)
    {
        var f = new LatencyFollower();
        foreach (var m in ms) f.Take(m / 1000);
        return f;
    }

    [Fact]
    public void AFreshServersFallingReportsAreFollowedAtOnceUntilThreeAgree()
    {
        var f = Fed(678, 169);
        Assert.False(f.Settled);
        Assert.Equal(0.169, f.Latency, 6);
        Assert.InRange(f.Interval.TotalSeconds, 0.15, 0.25);
        foreach (var ms in new[] { 13.4, 18.7, 16.9 }) f.Take(ms / 1000);
        // The median of the three that agree; the falling ones before them are forgotten.
        Assert.True(f.Settled);
        Assert.Equal(0.0169, f.Latency, 6);
        // Asked every second until its median stands on fifteen, then every few seconds.
        Assert.InRange(f.Interval.TotalSeconds, 0.75, 1.25);
        for (var i = 0; i < 11; i++) f.Take(0.0169);
        Assert.InRange(f.Interval.TotalSeconds, 0.75, 1.25);
        f.Take(0.0169);
        Assert.InRange(f.Interval.TotalSeconds, 2.25, 3.75);
    }

    [Fact]
    public void OnceSettledOneReportMovesTheFigureAFewMillisecondsAtMost()
    {
        var f = Fed(18, 19, 20);
        // A stray report barely counts against the median of the last few.
        f.Take(0.060);
        Assert.InRange(f.Latency, 0.019, 0.020 + 1e-9);
        // The server's latency has grown for good: the figure follows it step by step.
        for (var i = 0; i < 6; i++) f.Take(0.060);
        Assert.InRange(f.Latency, 0.020 + LatencyFollower.MaxStep, 0.020 + 6 * LatencyFollower.MaxStep + 1e-9);
        for (var i = 0; i < 20; i++) f.Take(0.060);
        Assert.Equal(0.060, f.Latency, 6);
    }

    [Fact]
    public void AServerThatNeverAgreesIsTakenAsSettledAfterTwoSecondsOfReports()
    {
        var f = Fed(10, 40, 10, 40, 10, 40, 10, 40, 10);
        Assert.False(f.Settled);
        f.Take(0.040);
        Assert.True(f.Settled);
        Assert.Equal(0.040, f.Latency, 6);
    }
}
