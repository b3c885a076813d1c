using Quorvel.Tessaro.Core;
using Quorvel.Tessaro.Core.Analytics;

namespace Canvasbeat.Game.Driving;

/// <summary>
/// Sits first among the container's services as the analytics sink, keeps what it is given and passes it
/// on to the sink that was there before, so a driver reads the events without changing where they go.
/// </summary>
public sealed class AnalyticsRecorder : IAnalytics
{
    /// <summary>The latest events kept: an endless autoplay session sends them for as long as it runs.</summary>
    public const int MemoryEvents = 10000;

    private readonly Bootstrap m_container;
    private readonly List<RecordedEvent> m_events = new();

    private AnalyticsRecorder(Bootstrap container) => m_container = container;

    public IReadOnlyList<RecordedEvent> Events => m_events;

    public static AnalyticsRecorder Install(Bootstrap container)
    {
        if (container.m_Services.FirstOrDefault() is AnalyticsRecorder existing) return existing;
        var recorder = new AnalyticsRecorder(container);
        container.m_Services.Insert(0, recorder);
        return recorder;
    }

    public void LogEvent(string eventName) => LogEvent(eventName, new Dictionary<string, object>());

    public void LogEvent(string eventName, Dictionary<string, object> parameters)
    {
        if (m_events.Count >= MemoryEvents) m_events.RemoveRange(0, MemoryEvents / 10);
        m_events.Add(new RecordedEvent(eventName, new Dictionary<string, object>(parameters)));
        foreach (var service in m_container.m_Services)
            if (service is IAnalytics sink && !ReferenceEquals(sink, this))
            {
                sink.LogEvent(eventName, parameters);
                return;
            }
    }
}
