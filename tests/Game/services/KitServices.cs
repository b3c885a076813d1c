using System.Text.Json;
using Canvasbeat.Engine;
using Canvasbeat.Game.Sdk;
using Canvasbeat.Game.Tests.Services.Core;
using Quorvel.Tessaro.Core;
using Quorvel.Tessaro.Core.Analytics;

namespace Canvasbeat.Game.Tests.Services;

/// <summary>An analytics sink that keeps what it is sent, parameters in their order.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public List<(string Name, List<KeyValuePair<string, object>> Parameters)> Events { get; } = new();

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    public void LogEvent(string eventName) => Events.Add((eventName, []));

    public void LogEvent(string eventName, Dictionary<string, object> parameters) => Events.Add((eventName, parameters.ToList()));
}

public static class KitServices
{
    /// <summary>A container holding just the given services (no marked class is created), after its first frame.</summary>
    public static Bootstrap Container(KitWorld world, params object[] services)
    {
        var container = new GameObject("Boot").AddComponent<Bootstrap>();
        container.ModuleName = "No module of that name";
        world.Host.Step();
        container.m_Services.AddRange(services);
        return container;
    }

    /// <summary>A launch of the whole kit as the game assembles it, with the shipped configuration assets.</summary>
    public static Bootstrap Launch(KitWorld world)
    {
        world.UseShippedAssets();
        var container = new GameObject("Boot").AddComponent<Bootstrap>();
        world.Host.Step();
        return container;
    }

    /// <summary>The lines of analytics/events.jsonl, parsed; none when nothing was written.</summary>
    public static List<JsonElement> Events(KitWorld world)
    {
        return EventsFile.Read(EventsFile.PathIn(world.DataFolder));
    }

    public static List<string> EventNames(KitWorld world, string sdk = "analytics") =>
        Events(world).Where(e => e.GetProperty("sdk").GetString() == sdk && e.TryGetProperty("event", out _))
            .Select(e => e.GetProperty("event").GetString()!).ToList();

    /// <summary>Steps real frames until the condition holds, letting background threads finish meanwhile.</summary>
    public static bool StepUntil(KitWorld world, Func<bool> condition, double seconds = 5)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            world.Host.Step();
            Thread.Sleep(2);
        }
        return condition();
    }
}
