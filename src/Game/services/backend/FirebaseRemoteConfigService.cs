using Canvasbeat.Engine;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Game.Sdk;

namespace Quorvel.Tessaro.Core;

/// <summary>
/// Remote configuration. A fetch ends on a background thread, which only decides the outcome; the logs,
/// the activation and <see cref="onRemoteConfigFetchComplete"/> run on the main thread through the queue.
/// Marked for start-up without the start-up interface, so the container never starts it.
/// </summary>
[InjectService]
[StartupService]
public class FirebaseRemoteConfigService : FirebaseService, IIRemoteRemoteConfig
{
    public static Action<bool>? onRemoteConfigFetchComplete;

    /// <summary>Hours a fetched value may be served from the cache; 0 asks for fresh values every time.</summary>
    public float remoteConfigFetchTimeExpire;

    private bool m_enable;

    public override bool Enable
    {
        get => m_enable;
        set
        {
            m_enable = value;
            if (!value) return;
            host.Services.Get<BackendSdk>().RemoteConfig.SetConfigSettings(developerMode: true);
            FetchRemoteDataData(false);
            Development.Log("RemoteConfig configured and ready!", LogType.Log);
        }
    }

    public int GetIntValueRemoteConfig(string name) => unchecked((int)Remote.GetValue(name).LongValue);
    public float GetFloatValueRemoteConfig(string name) => (float)Remote.GetValue(name).DoubleValue;
    public string GetStringValueRemoteConfig(string name) => Remote.GetValue(name).StringValue;
    public bool GetBoolValueRemoteConfig(string name) => Remote.GetValue(name).BooleanValue;

    public void FetchRemoteDataData(bool isTest)
    {
        Development.Log("RemoteConfig Fetching data...", LogType.Log);
        var remote = Remote;
        var expiration = TimeSpan.FromHours(Math.Max(0, remoteConfigFetchTimeExpire));
        remote.FetchAsync(expiration).ContinueWith(task => FetchComplete(task, remote), TaskContinuationOptions.ExecuteSynchronously);
    }

    public void DisplayAllKeys()
    {
        Development.Log("RemoteConfig Current Keys:", LogType.Log);
        foreach (var key in Remote.Keys) Development.Log("Firebase Remotes Key:" + key, LogType.Log);
    }

    private RemoteConfigBackend Remote => host.Services.Get<BackendSdk>().RemoteConfig;

    /// <summary>Runs on the thread that ended the fetch: it decides the outcome and queues the rest for the main thread.</summary>
    private static void FetchComplete(Task fetch, RemoteConfigBackend remote)
    {
        var success = false;
        if (fetch.IsCanceled) Debug.Log("RemoteConfig Fetch canceled.");
        else if (fetch.IsFaulted) Debug.Log("RemoteConfig Fetch encountered an error.");
        else if (fetch.IsCompleted) success = true;
        DoOnMainThread.QueueOnMainThread(() => FetchHandled(success, remote));
    }

    private static void FetchHandled(bool success, RemoteConfigBackend remote)
    {
        if (!success)
        {
            Development.Log("Firebase RemoteConfig Fetch Error", LogType.Log);
            onRemoteConfigFetchComplete?.Invoke(false);
            return;
        }
        Development.Log("Firebase RemoteConfig Fetch completed successfully!, Developer to do with Firebase Remote Config Here", LogType.Log);
        var info = remote.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Pending:
                Development.Log("RemoteConfig Latest Fetch call still pending.", LogType.Log);
                break;
            case LastFetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Throttled:
                Development.Log("RemoteConfig Fetch throttled until " + info.ThrottledEndTime, LogType.Log);
                break;
            case LastFetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Error:
                Development.Log("RemoteConfig Fetch failed for unknown reason", LogType.Log);
                break;
            case LastFetchStatus.Success:
                remote.ActivateFetched();
                Development.Log(string.Format("RemoteConfig Remote data loaded and ready (last fetch time {0}).", info.FetchTime), LogType.Log);
                break;
        }
        onRemoteConfigFetchComplete?.Invoke(true);
    }
}
