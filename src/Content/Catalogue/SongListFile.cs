using System.Text;
using System.Text.Json;
using Canvasbeat.Files;
using Canvasbeat.Content.Json;

namespace Canvasbeat.Content.Catalogue;

/// <summary>One song of the list; `type` is the unlock condition (0 free, 2 unlocked by a video).</summary>
public sealed record SongListEntry(string Name, int Level, string Id, int Type, int DataSource, string SongLink, string FileName);

/// <summary>What a song list read gave: the songs that could be read, and every fault in one text (null when none).</summary>
public sealed record SongListRead(SongListFile List, string? Problem)
{
    /// <summary>True when no song was left out: every id of the list is known.</summary>
    public bool Complete { get; init; }
}

/// <summary>
/// songlist.json, the built-in catalogue in display order. Read member by member, so one bad song costs
/// that song and not the list: a song without a usable name, id or level is left out; a missing other
/// member takes its default and an unknown unlock type counts as free, each said in the problem text.
/// </summary>
public sealed record SongListFile(int Version, IReadOnlyList<SongListEntry> Songs)
{
    public const string Name = "songlist.json";
    /// <summary>The unlock types the game knows: free, progression, video, two currencies, gift.</summary>
    public const int HighestType = 5;
    private static readonly string[] AllMembers = ["name", "level", "id", "type", "dataSource", "songLink", "fileName"];

    public static SongListRead Read(string path)
    {
        byte[] bytes;
        try { bytes = ContentFile.ReadAll(path, ContentLimits.SongListBytes, Name); }
        catch (ContentException e) { return Failed($"cannot be read: {e.Message}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Failed($"cannot be read: {e.Message}"); }
        return Parse(bytes);
    }

    public static SongListRead Parse(string? text) =>
        text == null ? Failed("the text is empty") : Parse(Encoding.UTF8.GetBytes(text));

    public static SongListRead Parse(byte[] bytes)
    {
        if (!JsonText.TryParse(bytes, out var document, out var problem)) return Failed(problem!);
        using (document)
        {
            var root = document!.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Failed("the top level is not an object");
            var version = root.TryGetProperty("version", out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : 0;
            if (!root.TryGetProperty("songs", out var songs) || songs.ValueKind != JsonValueKind.Array)
                return Failed("\"songs\" is missing or not an array");

            var read = new List<SongListEntry>();
            var problems = new List<string>();
            var index = 0;
            var leftOut = 0;
            foreach (var song in songs.EnumerateArray())
            {
                index++;
                var (entry, faults) = ReadSong(song);
                if (entry != null && Clash(read, entry) is { } clash)
                {
                    faults.Add(clash);
                    entry = null;
                }
                if (faults.Count > 0) problems.Add($"song {index}{Label(song)} {string.Join(", ", faults)}");
                if (entry != null) read.Add(entry);
                else leftOut++;
            }
            var list = new SongListFile(version, read);
            if (problems.Count == 0) return new(list, null) { Complete = true };
            return new(list, $"{string.Join("; ", problems)} ({read.Count} of {index} songs read)") { Complete = leftOut == 0 };
        }
    }

    private static SongListRead Failed(string problem) => new(new SongListFile(0, []), problem);

    /// <summary>An id or title already taken by an earlier song: the later one is left out, since ids find entries and titles find assets.</summary>
    private static string? Clash(List<SongListEntry> read, SongListEntry entry)
    {
        if (read.FirstOrDefault(e => e.Id == entry.Id) is { } sameId) return $"has the id {entry.Id} of \"{Printable.Cut(sameId.Name, 60)}\" and is left out";
        if (read.FirstOrDefault(e => string.Equals(e.Name, entry.Name, StringComparison.OrdinalIgnoreCase)) is { } sameName)
            return $"has the name of song id {sameName.Id} and is left out";
        return null;
    }

    private static (SongListEntry?, List<string>) ReadSong(JsonElement song)
    {
        var faults = new List<string>();
        if (song.ValueKind != JsonValueKind.Object)
        {
            faults.Add("is not an object");
            return (null, faults);
        }
        var missing = AllMembers.Where(m => !song.TryGetProperty(m, out _)).ToList();
        if (missing.Count > 0) faults.Add("lacks " + string.Join(", ", missing.Select(m => $"\"{m}\"")));

        var name = Members.String(song, "name", faults);
        var id = Members.String(song, "id", faults);
        var level = Members.Int(song, "level", faults, 0, SongIds.MaxLevel);
        var type = Members.Int(song, "type", faults) ?? 0;
        if (type is < 0 or > HighestType)
        {
            faults.Add($"has \"type\" {type}, which is no unlock type");
            type = 0;
        }
        var dataSource = Members.Int(song, "dataSource", faults) ?? 0;
        var songLink = Members.String(song, "songLink", faults) ?? "";
        var fileName = Members.String(song, "fileName", faults) ?? "";
        if (name != null && string.IsNullOrWhiteSpace(name))
        {
            faults.Add("has an empty \"name\"");
            name = null;
        }
        if (id != null && SongIds.Fault(id) is { } bad)
        {
            faults.Add($"has {bad}");
            id = null;
        }
        if (name == null || id == null || level == null) return (null, faults);
        return (new SongListEntry(name, level.Value, id, type, dataSource, songLink, fileName), faults);
    }

    private static string Label(JsonElement song) =>
        song.ValueKind == JsonValueKind.Object && song.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String
            ? $" (\"{Printable.Cut(name.GetString()!, 60)}\")"
            : "";

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", Version);
            writer.WriteStartArray("songs");
            foreach (var s in Songs)
            {
                writer.WriteStartObject();
                writer.WriteString("name", s.Name);
                writer.WriteNumber("level", s.Level);
                writer.WriteString("id", s.Id);
                writer.WriteNumber("type", s.Type);
                writer.WriteNumber("dataSource", s.DataSource);
                writer.WriteString("songLink", s.SongLink);
                writer.WriteString("fileName", s.FileName);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }
}
