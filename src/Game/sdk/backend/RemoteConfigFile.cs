using System.Text.Json;

namespace Canvasbeat.Game.Sdk;

/// <summary>
/// remote-config.json in the data folder: the values the remote configuration serves, and optionally
/// <c>simulate</c> to try what a fetch can meet: "success" (the default), "pending", "throttled",
/// "failed", "invalid", "canceled" or "faulted".
/// </summary>
public sealed class RemoteConfigFile
{
    public const string FileName = "remote-config.json";

    public Dictionary<string, JsonElement> values = new();
    public string simulate = "success";
    /// <summary>How long a simulated throttle lasts.</summary>
    public double throttledSeconds = 3600;
}
