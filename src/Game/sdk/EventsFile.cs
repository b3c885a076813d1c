using System.Globalization;
using System.Text;
using System.Text.Json;
using Canvasbeat.Engine.Logging;

namespace Canvasbeat.Game.Sdk;

/// <summary>
/// What the stand-ins received, one JSON object a line in analytics/events.jsonl of the data folder,
/// appended across launches. Integer values are written as JSON integers, floating values always with a
/// decimal point, so a reader can tell the parameter types apart. Safe from any thread.
/// </summary>
public static class EventsFile
{
    public const string RelativePath = "analytics/events.jsonl";

    private static readonly object s_lock = new();
    private static string? s_failedPath;

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, "analytics", "events.jsonl");

    /// <summary>Appends one line: the time, the stand-in that received it, and the given fields in order. Without a data folder nothing is kept.</summary>
    public static void Append(string? folder, Log? log, string sdk, IEnumerable<KeyValuePair<string, object?>> fields)
    {
        if (folder == null) return;
        var line = Format(sdk, fields);
        var path = PathIn(folder);
        lock (s_lock)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.AppendAllText(path, line + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A full disk loses analytics lines, never the game; say so once per file.
                if (s_failedPath == path) return;
                s_failedPath = path;
                log?.Warning($"Cannot write {path}: {e.Message}");
            }
        }
    }

    internal static string Format(string sdk, IEnumerable<KeyValuePair<string, object?>> fields)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("sdk", sdk);
            foreach (var (name, value) in fields)
            {
                w.WritePropertyName(name);
                WriteValue(w, value);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case long l: w.WriteNumberValue(l); break;
            case int i: w.WriteNumberValue(i); break;
            case double d: WriteFloating(w, d); break;
            case float f: WriteFloating(w, f); break;
            case IEnumerable<KeyValuePair<string, object?>> map:
                w.WriteStartObject();
                foreach (var (k, v) in map)
                {
                    w.WritePropertyName(k);
                    WriteValue(w, v);
                }
                w.WriteEndObject();
                break;
            default: w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    private static void WriteFloating(Utf8JsonWriter w, double d)
    {
        if (!double.IsFinite(d))
        {
            w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var text = d.ToString("R", CultureInfo.InvariantCulture);
        if (!text.Contains('.') && !text.Contains('E')) text += ".0";
        w.WriteRawValue(text);
    }
}
