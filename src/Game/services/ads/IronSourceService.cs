using Canvasbeat.Engine;
using Canvasbeat.Game.Sdk;
using Quorvel.Tessaro.Core.Configuration;

namespace Quorvel.Tessaro.Core.AdUnits;

/// <summary>Starts the ad mediation with the key of the "ironsource" asset, and tells it when the app pauses.</summary>
[InjectService]
[StartupService]
[ServiceConfiguration(Name = "ironsource", Type = typeof(IronSourceConfiguration))]
public class IronSourceService : MonoBehaviour, IStartup
{
    public IronSourceConfiguration? configuration;

    public void Startup()
    {
        configuration = Bootstrap.GetService<ConfigurationService>()?.GetConfiguration<IronSourceService, IronSourceConfiguration>();
        var agent = host.Services.Get<AdMediationAgent>();
        agent.SetConsent(true);
        if (host.Environment?.IsDevelopmentBuild == true) agent.SetAdaptersDebug(true);
        // Without the asset the loader has said so; the mediation starts keyless rather than stopping the launch.
        agent.Init(configuration?.appKeyAndroid ?? "",
            MediationAdUnits.RewardedVideo, MediationAdUnits.Interstitial, MediationAdUnits.Offerwall, MediationAdUnits.Banner);
        agent.ValidateIntegration();
    }

    public void OnApplicationPause(bool isPaused) => host.Services.Get<AdMediationAgent>().OnApplicationPause(isPaused);
}
