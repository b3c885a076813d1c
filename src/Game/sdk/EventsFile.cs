using System.Globalization;
using System.Text;
using System.Text.Json;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Files;
using Microsoft.Win32.SafeHandles;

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
    // The file whose end is known to be a line's end; any other, or this one after a failed write, is looked at first.
    private static string? s_endsWithLine;

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, "analytics", "events.jsonl");

    /// <summary>Appends one line: the time, the stand-in that received it, and the given fields in order. Without a data folder nothing is kept.</summary>
    public static void Append(string? folder, Log? log, string sdk, IEnumerable<KeyValuePair<string, object?>> fields)
    {
        if (folder == null) return;
        var line = Format(sdk, fields);
        AppendLine(PathIn(folder), line, text => log?.Warning(text));
    }

    /// <summary>
    /// Appends one line to the events file at <paramref name="path"/>. Something other than a regular file in its place
    /// is moved aside with one warning and a new file started, so a FIFO there never holds the game up.
    /// </summary>
    internal static void AppendLine(string path, string line, Action<string> warn)
    {
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        lock (s_lock)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                SafeFileHandle handle;
                try { handle = RegularFile.OpenAppend(path, path); }
                catch (FileRefusedException e) when (FileStatus.Of(path, followLinks: false) is { Kind: not FileKind.Regular })
                {
                    var kept = SetAside(path);
                    warn($"{e.Message}; kept as {Path.GetFileName(kept)} and a new one started");
                    handle = RegularFile.OpenAppend(path, path);
                }
                using (handle)
                {
                    var size = RandomAccess.GetLength(handle);
                    var text = s_endsWithLine == path || EndsWithLine(handle, size) ? line + "\n" : "\n" + line + "\n";
                    s_endsWithLine = null;
                    RandomAccess.Write(handle, Encoding.UTF8.GetBytes(text), size);
                    s_endsWithLine = path;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FileRefusedException)
            {
                // A full disk loses analytics lines, never the game; say so once per file.
                if (s_failedPath == path) return;
                s_failedPath = path;
                warn($"Cannot write {path}: {e.Message}");
            }
        }
    }

    private static string SetAside(string path)
    {
        var stem = $"{path}.corrupt-{DateTime.Now:yyyyMMdd-HHmmss}";
        var target = stem;
        for (var n = 2; FileStatus.Of(target, followLinks: false) != null; n++) target = $"{stem}-{n}";
        // A rename moves the name only: a FIFO is not opened, a link's target is not touched.
        if (FileStatus.Of(path, followLinks: false) is { Kind: FileKind.Folder }) Directory.Move(path, target);
        else File.Move(path, target);
        return target;
    }

    /// <summary>
    /// Whether what is there ends a line: a write cut short by a full disk or a kill leaves a fragment, and
    /// the next event must not be glued onto it.
    /// </summary>
    private static bool EndsWithLine(SafeFileHandle handle, long size)
    {
        if (size == 0) return true;
        Span<byte> last = stackalloc byte[1];
        return RandomAccess.Read(handle, last, size - 1) == 1 && last[0] == '\n';
    }

    /// <summary>The events in a file, each line parsed; a torn line (a write cut short) is skipped.</summary>
    public static List<JsonElement> Read(string path)
    {
        var events = new List<JsonElement>();
        if (!File.Exists(path)) return events;
        foreach (var line in File.ReadLines(path))
        {
            if (line.Length == 0) continue;
            try
            {
                using var doc = JsonDocument.Parse(line);
                if (doc.RootElement.ValueKind == JsonValueKind.Object) events.Add(doc.RootElement.Clone());
            }
            catch (JsonException) { }
        }
        return events;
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
