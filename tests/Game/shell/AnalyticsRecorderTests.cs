using Canvasbeat.Game.Tests.Services;
using Canvasbeat.Game.Tests.Services.Core;
using Canvasbeat.Game.Driving;

namespace Canvasbeat.Game.Tests.Shell;

public sealed class AnalyticsRecorderTests
{
    // `--autoplay` without a number of runs plays for as long as it is left: what the driver keeps must not grow with it.
    [Fact]
    public void AnEndlessSessionKeepsTheLatestEventsAndPassesEveryOneOn()
    {
        using var world = new KitWorld();
        var sink = new RecordingAnalytics();
        var recorder = AnalyticsRecorder.Install(KitServices.Container(world, sink));

        var sent = AnalyticsRecorder.MemoryEvents * 3 + 7;
        for (var i = 0; i < sent; i++) recorder.LogEvent("e" + i, new() { ["i"] = i });

        Assert.InRange(recorder.Events.Count, 1, AnalyticsRecorder.MemoryEvents);
        Assert.Equal("e" + (sent - 1), recorder.Events[^1].Name);
        Assert.Equal(sent, sink.Events.Count);
    }
}
