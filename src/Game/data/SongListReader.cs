/*
 * Parses a song list text into a SongList plus an optional problem text, without throwing on
 * malformed JSON. Read checks the outer shape and gives up with an empty list if that is wrong.
 * Otherwise it passes each array element to ReadSong, which returns a record, a list of faults, or
 * both. The String and Int helpers add to that same fault list, and Read joins everything into one
 * line.
 */
using System.Text.Json;

namespace Quorvel.Framework;

/// <summary>
/// Reads song list JSON member by member, so that one bad song costs that song and not the list.
/// Songs without a name, id or level are left out; other missing members take their defaults.
/// Every fault is gathered into one text for the caller to report.
/// </summary>
internal static class SongListReader
{
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
    private static readonly string[] Required = ["name", "level", "id"];
    private static readonly string[] Members = ["name", "level", "id", "type", "dataSource", "songLink", "fileName"];

    public sealed record Result(SongRepository.SongList List, string? Problem);

    /// <summary>
    /// Problem is null only when no fault was found; a list with songs in it can still carry one.
    /// </summary>
    public static Result Read(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return Failed("the text is empty");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            // The parser counts lines and bytes from zero, so one is added to each for the reader.
            return Failed($"not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}): {e.Message}");
        }
        // Elements are only valid until the document is disposed, so all reading happens inside
        // this block; the records hold plain strings and numbers and outlive it.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Failed("the top level is not an object");
            var version = root.TryGetProperty("version", out var v) && v.TryGetInt32(out var n) ? n : 0;
            if (!root.TryGetProperty("songs", out var songs) || songs.ValueKind != JsonValueKind.Array)
                return Failed("\"songs\" is missing or not an array");

            var read = new List<SongRepository.SongInfo>();
            var problems = new List<string>();
            var index = 0;
            foreach (var song in songs.EnumerateArray())
            {
                // Counted before use, so messages number songs from 1 and the final value is the
                // total.
                index++;
                var (info, faults) = ReadSong(song);
                // If the second of three songs, named "Foo", lacks only its type, the text is:
                // song 2 ("Foo") lacks "type" (3 of 3 songs read).
                if (faults.Count > 0) problems.Add($"song {index}{Label(song)} {string.Join(", ", faults)}");
                if (info != null) read.Add(info);
            }
            var list = new SongRepository.SongList { songs = read.ToArray(), version = version };
            if (problems.Count == 0) return new(list, null);
            return new(list, $"{string.Join("; ", problems)} ({read.Count} of {index} songs read)");
        }
    }

    private static Result Failed(string problem) => new(new SongRepository.SongList(), problem);

    private static (SongRepository.SongInfo?, List<string>) ReadSong(JsonElement song)
    {
        var faults = new List<string>();
        if (song.ValueKind != JsonValueKind.Object)
        {
            faults.Add("is not an object");
            return (null, faults);
        }
        // Reports all absent members at once, which is why String and Int stay silent about
        // absence.
        var missing = Members.Where(m => !song.TryGetProperty(m, out _)).ToList();
        if (missing.Count > 0) faults.Add("lacks " + string.Join(", ", missing.Select(m => $"\"{m}\"")));

        var name = String(song, "name", faults);
        var id = String(song, "id", faults);
        var level = Int(song, "level", faults);
        var type = Int(song, "type", faults) ?? 0;
        // A type of 9, for instance, is reported and becomes 0, so the song is kept.
        if (!Enum.IsDefined(typeof(UnlockType), type))
        {
            faults.Add($"has \"type\" {type}, which is no unlock type");
            type = 0;
        }
        var dataSource = Int(song, "dataSource", faults) ?? 0;
        var songLink = String(song, "songLink", faults) ?? "";
        var fileName = String(song, "fileName", faults) ?? "";
        // Checked last, so a rejected song still reports the faults in its other members.
        if (name == null || id == null || level == null) return (null, faults);
        return (new SongRepository.SongInfo(name, level.Value, id, type, dataSource, songLink, fileName), faults);
    }

    private static string? String(JsonElement song, string member, List<string> faults)
    {
        if (!song.TryGetProperty(member, out var value)) return null;
        // A JSON null counts as present but not as a string, so it is reported here.
        if (value.ValueKind == JsonValueKind.String) return value.GetString();
        faults.Add($"has \"{member}\" that is not a string");
        return null;
    }

    private static int? Int(JsonElement song, string member, List<string> faults)
    {
        if (!song.TryGetProperty(member, out var value)) return null;
        // The kind is tested first because TryGetInt32 throws on anything but a number; it returns
        // false for 3.5 or a value beyond the int range.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n)) return n;
        faults.Add($"has \"{member}\" that is not an integer");
        return null;
    }

    /// <summary>
    /// Checks the kind before looking for a name, since TryGetProperty throws on an element that is
    /// not an object.
    /// </summary>
    private static string Label(JsonElement song) =>
        song.ValueKind == JsonValueKind.Object && song.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String
            ? $" (\"{name.GetString()}\")"
            : "";
}
