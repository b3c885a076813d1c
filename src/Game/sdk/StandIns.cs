using Canvasbeat.Engine;

namespace Canvasbeat.Game.Sdk;

/// <summary>The outside SDKs' local stand-ins, added to a host's services over the host's data folder.</summary>
public static class StandIns
{
    /// <summary>Adds the backend, the attribution and the ad agent; <paramref name="adsMode"/> is --ads (null: ads.json decides).</summary>
    public static void Register(GameHost host, string? adsMode = null)
    {
        var folder = host.Environment?.DataFolder;
        host.Services.Add(new BackendSdk(folder, host.Log));
        host.Services.Add(new AttributionSdk(folder, host.Log));
        // The agent is a component of a kept object, so it is made once a scene runs.
        host.Services.AddLazy(() => AdMediationAgent.Create(adsMode));
    }
}
