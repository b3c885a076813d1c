using Canvasbeat.Engine;
using Quorvel.Tessaro.Core.Configuration;

namespace Quorvel.Tessaro.Core.AdUnits;

/// <summary>Starts the ad mediation; for now it reads its configuration and nothing more.</summary>
[InjectService]
[StartupService]
[ServiceConfiguration(Name = "ironsource", Type = typeof(IronSourceConfiguration))]
public class IronSourceService : MonoBehaviour, IStartup
{
    public IronSourceConfiguration? configuration;

    public void Startup() =>
        configuration = Bootstrap.GetService<ConfigurationService>()?.GetConfiguration<IronSourceService, IronSourceConfiguration>();
}
