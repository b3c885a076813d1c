/*
 * Appends each analytics event to a log in the player's data folder, as one JSON line with the
 * event name and its parameters.
 */
using System.Text.Json;
using Canvasbeat.Engine;

namespace Quorvel.Tessaro.Core.Analytics;

/// <summary>What the analytics stand-in received, one JSON object a line in the data folder's analytics/events.jsonl.</summary>
public static class AnalyticsEventsFile
{
    public const string RelativePath = "analytics/events.jsonl";

    public static void Append(string eventName, IReadOnlyDictionary<string, object>? parameters)
    {
        var folder = AppEnvironment.CurrentOrNull?.DataFolder;
        // With no running environment or data folder the event is dropped without a log entry.
        if (folder == null) return;
        var path = Path.Combine(folder, RelativePath);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Parameter values become strings, so 3 is written as "3", while a null value stays
            // null and null parameters give an empty object.
            var line = JsonSerializer.Serialize(new Dictionary<string, object?>
            {
                ["event"] = eventName,
                ["params"] = parameters?.ToDictionary(p => p.Key, p => p.Value?.ToString()) ?? new Dictionary<string, string?>(),
            });
            File.AppendAllText(path, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameHost.CurrentOrNull?.Log.Warning("Analytics events could not be written: " + e.Message);
        }
    }
}
