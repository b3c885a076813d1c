using Canvasbeat.Engine.Logging;

namespace Canvasbeat.Game.Sdk;

/// <summary>
/// Local stand-in of the analytics backend SDK, one per host (a launch, or a test): the
/// dependency check, analytics, remote configuration and messaging. Analytics writes what it receives
/// to the events file; the dependency check and fetches finish on background threads, as the real one's do.
/// </summary>
/// <param name="dataFolder">Where the events file and remote-config.json are; null keeps nothing.</param>
public sealed class BackendSdk(string? dataFolder, Log? log)
{
    private volatile bool m_collectionEnabled = true;

    public RemoteConfigBackend RemoteConfig { get; } = new(dataFolder, log);
    public MessagingBackend Messaging { get; } = new();

    /// <summary>How long the dependency check takes: a few frames of a window run.</summary>
    public TimeSpan DependencyCheckDelay { get; set; } = TimeSpan.FromMilliseconds(100);

    /// <summary>What the dependency check reports; a test can make it fail.</summary>
    public DependencyStatus DependencyCheckResult { get; set; } = DependencyStatus.Available;

    /// <summary>Checks (and would fix) the SDK's dependencies; completes on a background thread.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var delay = DependencyCheckDelay;
        var result = DependencyCheckResult;
        return Task.Run(async () =>
        {
            await Task.Delay(delay).ConfigureAwait(false);
            return result;
        });
    }

    public bool AnalyticsCollectionEnabled => m_collectionEnabled;

    public void SetAnalyticsCollectionEnabled(bool enabled) => m_collectionEnabled = enabled;

    public void LogEvent(string name) => LogEvent(name, []);

    public void LogEvent(string name, params BackendParameter[] parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!m_collectionEnabled) return;
        var map = new List<KeyValuePair<string, object?>>();
        foreach (var p in parameters) map.Add(new(p.Name, p.Value));
        EventsFile.Append(dataFolder, log, "analytics", [new("event", name), new("params", map)]);
    }

    /// <summary>User properties are written to the events file as they change, so the file holds their history.</summary>
    public void SetUserProperty(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!m_collectionEnabled) return;
        EventsFile.Append(dataFolder, log, "analytics", [new("userProperty", name), new("value", value)]);
    }
}
