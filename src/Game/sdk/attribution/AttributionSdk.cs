using Canvasbeat.Engine.Logging;

namespace Canvasbeat.Game.Sdk;

/// <summary>
/// Local stand-in of the install-attribution SDK, one per host. It records the launch and
/// events in the log and in the events file. The account key is kept, never written anywhere.
/// </summary>
/// <param name="dataFolder">Where the events file is; null keeps only the log lines and <see cref="Calls"/>.</param>
public sealed class AttributionSdk(string? dataFolder, Log? log)
{
    private string m_devKey = "";
    private readonly List<string> m_calls = new();

    /// <summary>The operations received, in order, for a look at what a launch did (the key left out).</summary>
    public IReadOnlyList<string> Calls => m_calls;

    public string AppId { get; private set; } = "";
    public bool HasDevKey => m_devKey.Length > 0;
    public bool IsStarted { get; private set; }

    public void SetDevKey(string devKey)
    {
        m_devKey = devKey ?? "";
        m_calls.Add("set account key");
    }

    public void SetAppId(string appId)
    {
        AppId = appId ?? "";
        m_calls.Add("set app id " + AppId);
    }

    public void InitSdk(string devKey, string callbackObjectName)
    {
        m_devKey = devKey ?? "";
        IsStarted = true;
        m_calls.Add("init, callbacks to " + callbackObjectName);
    }

    public void LoadConversionData(string callbackObjectName) => m_calls.Add("load conversion data for " + callbackObjectName);

    public void GetConversionData() => m_calls.Add("get conversion data");

    public void TrackAppLaunch()
    {
        m_calls.Add("launch");
        log?.Info($"Attribution: launch of {AppId} recorded");
        EventsFile.Append(dataFolder, log, "attribution", [new("event", "app_launch"), new("appId", AppId)]);
    }

    public void TrackRichEvent(string eventName, Dictionary<string, string> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        m_calls.Add("event " + eventName);
        log?.Info($"Attribution: event {eventName} recorded ({string.Join(", ", values.Select(v => v.Key + "=" + v.Value))})");
        var map = values.Select(v => new KeyValuePair<string, object?>(v.Key, v.Value)).ToList();
        EventsFile.Append(dataFolder, log, "attribution", [new("event", eventName), new("params", map)]);
    }
}
