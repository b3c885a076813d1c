using Canvasbeat.Engine;
using Canvasbeat.Game.Sdk;

namespace Quorvel.Tessaro.Core;

/// <summary>
/// Runs the backend's dependency check at launch. The check ends on a background thread, which only
/// writes the status; the wrappers read it each frame.
/// </summary>
[InjectService]
[StartupService]
public class GoogleServiceChecker : MonoBehaviour, IStartup
{
    private volatile int m_dependencyStatus = 7;

    public int DependencyStatus
    {
        get => m_dependencyStatus;
        set => m_dependencyStatus = value;
    }

    public void Startup() =>
        host.Services.Get<BackendSdk>().CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            var status = task.IsCompletedSuccessfully ? task.Result : Canvasbeat.Game.Sdk.DependencyStatus.UnavailableOther;
            DependencyStatus = (int)status;
            if (status != Canvasbeat.Game.Sdk.DependencyStatus.Available)
                Debug.LogError("Could not resolve all Firebase dependencies: " + status);
        }, TaskContinuationOptions.ExecuteSynchronously);
}
