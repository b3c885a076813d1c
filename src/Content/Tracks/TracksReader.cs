/*
 * Turns the bytes of tracks.json into a checked TracksFile, or refuses them with a
 * ContentException. Parse prepares the text and runs one Utf8JsonReader over it; Read walks the
 * top object, Track one list of entries, Number one value. The reader is shared by ref: each step
 * starts on the first token of its value and leaves it on the last, so the caller's next Read
 * lands on what follows. TrackRules has the last word on the finished tracks.
 */
using System.Text.Json;
using Canvasbeat.Content.Json;

namespace Canvasbeat.Content.Tracks;

/// <summary>
/// Reads tracks.json in one forward pass over its bytes, so a large file costs its entries and no more.
/// A song without onsets is written with an empty list; no list at all is another format and is refused.
/// The other tracks may be left out. Unknown members are passed over.
/// </summary>
internal static class TracksReader
{
    /// <summary>
    /// The order of names in these arrays is the order of the numbers handed to the make functions
    /// in Read: for a chroma, v[0] is the time, v[1] the length and v[2] the note. Change both
    /// together.
    /// </summary>
    private static readonly string[] OnsetMembers = ["time", "strength"];
    private static readonly string[] ChromaMembers = ["time", "length", "note"];
    private static readonly string[] BeatMembers = ["time", "bpm"];
    private static readonly string[] ValueMembers = ["time", "length", "value"];

    public static TracksFile Parse(byte[] bytes)
    {
        var text = JsonText.WithoutBom(bytes);
        if (text.Span.Trim(" \t\r\n"u8).IsEmpty) throw new ContentException($"{TracksFile.Name} is empty");
        // Checked over the whole text up front: Utf8JsonReader does not validate strings it only
        // steps over, so a bad byte in a skipped member would pass unseen.
        if (!System.Text.Unicode.Utf8.IsValid(text.Span)) throw new ContentException($"{TracksFile.Name} cannot be read: not valid UTF-8 text");
        var reader = new Utf8JsonReader(text.Span, JsonText.ReaderOptions);
        try
        {
            return Read(ref reader);
        }
        catch (JsonException e)
        {
            throw new ContentException($"{TracksFile.Name} cannot be read: not valid JSON{JsonText.Where(e)}: {JsonText.Reason(e)}");
        }
        catch (InvalidOperationException)
        {
            throw new ContentException($"{TracksFile.Name} cannot be read: not valid JSON{Where(reader)}");
        }
    }

    private static string Where(Utf8JsonReader reader) => $" (byte {reader.TokenStartIndex + 1})";

    private static TracksFile Read(ref Utf8JsonReader reader)
    {
        reader.Read();
        if (reader.TokenType != JsonTokenType.StartObject) throw new ContentException($"{TracksFile.Name} holds {Token(reader.TokenType)}, not an object");
        OnsetEntry[]? onsets = null;
        ChromaEntry[]? chromas = null;
        BeatEntry[]? beats = null;
        ValueEntry[]? segments = null, volumes = null;
        var seen = new HashSet<string>();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var name = reader.GetString()!;
            reader.Read();
            if (name is "onsets" or "chromas" or "beats" or "segments" or "volumes" && !seen.Add(name))
                throw new ContentException($"{TracksFile.Name} has the track '{name}' twice");
            switch (name)
            {
                case "onsets": onsets = Track(ref reader, name, OnsetMembers, v => new OnsetEntry(v[0], v[1])); break;
                // The note travels as a float, which holds 0 to 11 exactly; Number has refused
                // other notes, so the cast loses nothing.
                case "chromas": chromas = Track(ref reader, name, ChromaMembers, v => new ChromaEntry(v[0], v[1], (int)v[2])); break;
                case "beats": beats = Track(ref reader, name, BeatMembers, v => new BeatEntry(v[0], v[1])); break;
                case "segments": segments = Track(ref reader, name, ValueMembers, v => new ValueEntry(v[0], v[1], v[2])); break;
                case "volumes": volumes = Track(ref reader, name, ValueMembers, v => new ValueEntry(v[0], v[1], v[2])); break;
                default: reader.Skip(); break;
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException();
        if (reader.Read()) throw new ContentException($"{TracksFile.Name} cannot be read: text follows the end of its object{Where(reader)}");
        // Null means the member was absent or a JSON null; an empty list gives an empty array and
        // passes.
        if (onsets == null) throw new ContentException($"track 'onsets' is missing from {TracksFile.Name}");
        var tracks = new TracksFile(onsets, chromas ?? [], beats ?? [], segments ?? [], volumes ?? []);
        // Signs and the order of times are judged here, since Track never compares an entry with
        // the one before it.
        TrackRules.Check(tracks);
        return tracks;
    }

    /// <summary>
    /// Gives an array of exactly the list's length, or null for a JSON null. An entry's numbers are
    /// stored by their place in members, so the file may have them in any order.
    /// </summary>
    private static T[]? Track<T>(ref Utf8JsonReader reader, string track, string[] members, Func<float[], T> make)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.StartArray) throw new ContentException($"track '{track}' is {Token(reader.TokenType)}, not a list");
        // A plain growing array rather than a list: a list of entries would be compiled when the first
        // song is read, an array is compiled ahead of time with the rest of this reader.
        var items = new T[64];
        var count = 0;
        var names = Array.ConvertAll(members, m => System.Text.Encoding.UTF8.GetBytes(m));
        // Reused for every entry, so make must copy the numbers out and not keep the array. Old
        // numbers stay in it, but an entry lacking a member is refused before make runs.
        var values = new float[members.Length];
        var found = new bool[members.Length];
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            var index = count;
            if (reader.TokenType == JsonTokenType.Null) throw TrackRules.Refuse(track, index, "an empty entry");
            if (reader.TokenType != JsonTokenType.StartObject) throw TrackRules.Refuse(track, index, $"{Token(reader.TokenType)} instead of an entry");
            Array.Clear(found);
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                // Compared as bytes: a string per member of every entry would cost more than the entries.
                var at = 0;
                while (at < names.Length && !reader.ValueTextEquals(names[at])) at++;
                if (at == names.Length) at = -1;
                // The name must be matched before this step, which moves the reader on to the
                // value.
                reader.Read();
                if (at < 0) { reader.Skip(); continue; }
                if (found[at]) throw TrackRules.Refuse(track, index, $"'{members[at]}' twice");
                found[at] = true;
                values[at] = Number(ref reader, track, index, members[at]);
            }
            for (var m = 0; m < members.Length; m++)
                if (!found[m]) throw new ContentException($"track '{track}' lacks '{members[m]}' at entry {index}");
            if (count == items.Length)
            {
                var grown = new T[count * 2];
                Array.Copy(items, grown, count);
                items = grown;
            }
            items[count++] = make(values);
        }
        // Cut to the entries read: leftover places would hold entries at time 0, which TrackRules
        // would check as real ones.
        var all = new T[count];
        Array.Copy(items, all, count);
        return all;
    }

    private static float Number(ref Utf8JsonReader reader, string track, int index, string member)
    {
        // A note must be a whole number as written, so 3.5 is refused here and not cut to 3 by the
        // cast in Read.
        if (member == "note")
        {
            if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var note))
                return note is >= 0 and <= 11 ? note : throw TrackRules.Refuse(track, index, $"a note of {note}, outside 0 to 11");
            throw TrackRules.Refuse(track, index, "a note that is not a whole number");
        }
        // A number too large for a float, such as 1e39, becomes infinite in the cast and is then
        // refused by TrackRules.
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out var d)) return (float)d;
        // NaN and Infinity are read only to be refused by name.
        if (reader.TokenType == JsonTokenType.String && reader.GetString() is { } s && s is "NaN" or "Infinity" or "-Infinity")
            return s == "NaN" ? float.NaN : s == "Infinity" ? float.PositiveInfinity : float.NegativeInfinity;
        throw TrackRules.Refuse(track, index, $"a '{member}' that is not a number");
    }

    private static string Token(JsonTokenType type) => type switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "a list",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "true or false",
        JsonTokenType.Null => "null",
        _ => "nothing",
    };
}
