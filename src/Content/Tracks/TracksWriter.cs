using System.Text;
using System.Text.Json;

namespace Canvasbeat.Content.Tracks;

/// <summary>
/// Writes tracks.json as the reader reads it: the rules checked first, values rounded to 0.1 ms (which
/// keeps every track's order), one track per line so the file stays readable and its diffs small.
/// </summary>
public static class TracksWriter
{
    public static string Serialize(TracksFile tracks)
    {
        using var buffer = new MemoryStream();
        Write(buffer, tracks);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The file's bytes straight to the stream: a long song's tracks are never held whole in memory.</summary>
    public static void Write(Stream buffer, TracksFile tracks)
    {
        TrackRules.Check(tracks);
        Write(buffer, "{\"onsets\":", tracks.Onsets, (w, o) => { w.WriteNumber("time", Round(o.Time)); w.WriteNumber("strength", Round(o.Strength)); });
        Write(buffer, ",\n\"chromas\":", tracks.Chromas, (w, c) => { w.WriteNumber("time", Round(c.Time)); w.WriteNumber("length", Round(c.Length)); w.WriteNumber("note", c.Note); });
        Write(buffer, ",\n\"beats\":", tracks.Beats, (w, b) => { w.WriteNumber("time", Round(b.Time)); w.WriteNumber("bpm", Round(b.Bpm)); });
        Write(buffer, ",\n\"segments\":", tracks.Segments, WriteValue);
        Write(buffer, ",\n\"volumes\":", tracks.Volumes, WriteValue);
        buffer.Write("}\n"u8);
    }

    private static void WriteValue(Utf8JsonWriter w, ValueEntry v)
    {
        w.WriteNumber("time", Round(v.Time));
        w.WriteNumber("length", Round(v.Length));
        w.WriteNumber("value", Round(v.Value));
    }

    private static void Write<T>(Stream buffer, string prefix, T[] items, Action<Utf8JsonWriter, T> members)
    {
        buffer.Write(Encoding.UTF8.GetBytes(prefix));
        using var writer = new Utf8JsonWriter(buffer);
        writer.WriteStartArray();
        foreach (var item in items)
        {
            writer.WriteStartObject();
            members(writer, item);
            writer.WriteEndObject();
            // Handed on in pieces, so the writer's own buffer stays small however long the track.
            if (writer.BytesPending > 16384) writer.Flush();
        }
        writer.WriteEndArray();
        writer.Flush();
    }

    private static float Round(float v) => MathF.Round(v, 4);
}
