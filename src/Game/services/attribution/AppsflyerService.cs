using Canvasbeat.Engine;
using Quorvel.Tessaro.Core.Analytics;
using Quorvel.Tessaro.Core.Configuration;

namespace Quorvel.Tessaro.Core;

/// <summary>Install attribution, one variant per platform; the SDK calls come with the attribution work.</summary>
[ServiceConfiguration(Name = "appsflyer", Type = typeof(AppsflyerConfiguration))]
public abstract class AppsflyerService : MonoBehaviour, IAnalytics, IStartup
{
    public AppsflyerConfiguration? configuration;

    public bool IsInitialized { get; protected set; }

    public virtual void Startup()
    {
        configuration = Bootstrap.GetService<ConfigurationService>()?.GetConfiguration<AppsflyerService, AppsflyerConfiguration>();
        if (configuration != null) Init(configuration.devKey, configuration.appId);
    }

    public virtual void LogEvent(string eventName) { }

    public virtual void LogEvent(string eventName, Dictionary<string, object> parameters) { }

    public abstract void Init(string devKey, string appId);

    public abstract void AppsFlyerTrackerCallbacks();
}
