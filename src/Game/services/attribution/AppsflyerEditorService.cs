/*
 * Puts log lines in place of the SDK calls of AppsflyerService. The inherited Startup still loads
 * the account and calls Init, but the key and id go unused here.
 */
using System.Text;
using Canvasbeat.Engine;

namespace Quorvel.Tessaro.Core;

/// <summary>The desktop editors' attribution: it only writes to the log what it would send.</summary>
public abstract class AppsflyerEditorService : AppsflyerService
{
    public override void Init(string devKey, string appId) => LogEvent(EVENT_OPEN_SESSION);

    public override void AppsFlyerTrackerCallbacks() => LogEvent("af_editor_conversion");

    public override void LogEvent(string eventName) => Debug.Log("[Editor] LogEvent " + eventName);

    /// <summary>
    /// A map with level 3 and score 40 ends the line in "level=3, score=40, ", last separator
    /// included; a null map leaves only the prefix.
    /// </summary>
    public override void LogEvent(string eventName, Dictionary<string, object> parameters)
    {
        var line = new StringBuilder("[Editor] LogEvent params: ");
        if (parameters != null)
            foreach (var (key, value) in parameters) line.AppendFormat("{0}={1}, ", key, value);
        Debug.Log(line.ToString());
    }
}
