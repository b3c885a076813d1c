using Canvasbeat.Engine;

namespace Quorvel.Tessaro.Core;

/// <summary>Checks the backend's dependencies; the check itself comes with the backend work.</summary>
[InjectService]
[StartupService]
public class GoogleServiceChecker : MonoBehaviour, IStartup
{
    public int DependencyStatus { get; set; } = 7;

    public void Startup() { }
}
