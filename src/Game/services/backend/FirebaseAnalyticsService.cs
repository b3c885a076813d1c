/*
 * Records events by appending them to the events file, with null standing for no parameters.
 * Enable only stores its flag: neither LogEvent overload checks it.
 */
using Quorvel.Tessaro.Core.Analytics;

namespace Quorvel.Tessaro.Core;

/// <summary>The analytics sink of the game; sending comes with the backend work.</summary>
[InjectService]
[StartupService]
public class FirebaseAnalyticsService : FirebaseService, IAnalytics, IStartup
{
    public const string zephSession = "zeph_open_session";

    private bool m_isEnable;

    public override bool Enable { get => m_isEnable; set => m_isEnable = value; }

    /// <summary>
    /// Replaces the inherited wait for the dependency check, so the container's start-up call does
    /// nothing here and events are recorded without it.
    /// </summary>
    public override void Startup() { }

    public void LogEvent(string eventName) => AnalyticsEventsFile.Append(eventName, null);

    public void LogEvent(string eventName, Dictionary<string, object> parameters) => AnalyticsEventsFile.Append(eventName, parameters);
}
