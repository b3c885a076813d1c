/*
 * Converts song.json between its bytes and a checked record. Reading loads the file within its
 * size limit and passes the bytes to the parser, which collects type faults from the members first
 * and then applies the rules for title, length and id. A refusal is a ContentException, which
 * carries the song's title only once the title has been accepted. Writing leaves out optional
 * members that are null, so they read back as null.
 */
using System.Text;
using System.Text.Json;
using Canvasbeat.Content.Catalogue;
using Canvasbeat.Files;
using Canvasbeat.Content.Json;

namespace Canvasbeat.Content.Songs;

/// <summary>
/// A song folder's song.json. Built-in songs carry only the asset members; imported songs add their
/// catalogue entry (id, level, unlock type) since no song list names them, and the artist and album
/// their tags named, when they named any.
/// </summary>
public sealed record SongFile(
    string Title,
    string FileName,
    string Audio,
    string Picture,
    double Length,
    string? Id = null,
    int? Level = null,
    int? Type = null,
    string? Artist = null,
    string? Album = null)
{
    public const string Name = "song.json";
    /// <summary>Nine hours: a longer "length" is a typing error, not a song.</summary>
    public const double MaxLength = 9 * 3600;

    /// <summary>
    /// Without a slug, the parent folder's name is used: "songs/abc/song.json" gives "abc". The
    /// path is made full first so that a bare "song.json" still has a parent.
    /// </summary>
    public static SongFile Read(string path, string? slug = null) =>
        Parse(ContentFile.ReadAll(path, ContentLimits.SongFileBytes, Name), slug ?? Path.GetFileName(Path.GetDirectoryName(Path.GetFullPath(path))) ?? "");

    /// <summary>Reads the text; <paramref name="slug"/> (the folder's name) stands in for a missing "fileName".</summary>
    public static SongFile Parse(byte[] bytes, string slug)
    {
        using var document = JsonText.Parse(bytes, Name);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new ContentException($"{Name} holds {JsonText.Kind(root.ValueKind)}, not an object");
        var faults = new List<string>();
        var title = Members.String(root, "title", faults);
        var fileName = Members.String(root, "fileName", faults);
        var audio = Members.String(root, "audio", faults);
        var picture = Members.String(root, "picture", faults);
        var length = Members.Number(root, "length", faults);
        var id = Members.String(root, "id", faults);
        var level = Members.Int(root, "level", faults, 0, SongIds.MaxLevel);
        var type = Members.Int(root, "type", faults);
        var artist = Members.String(root, "artist", faults);
        var album = Members.String(root, "album", faults);
        // Only the first fault is told, in the order of the reads above. This must come before the
        // rules below, because a member of the wrong type is null here and would be reported as
        // absent.
        if (faults.Count > 0) throw new ContentException($"{Name} {faults[0]}");
        if (string.IsNullOrWhiteSpace(title)) throw new ContentException($"{Name} has no title");
        // A missing length is null and fails the pattern; 0 is refused, 32400 is accepted and
        // 32400.5 is refused.
        if (length is not { } seconds || seconds <= 0 || seconds > MaxLength)
            throw new ContentException($"{Name} needs the audio length in seconds, above 0 and at most {MaxLength:0}") { Song = title };
        if (id != null && SongIds.Fault(id) is { } bad) throw new ContentException($"{Name} has {bad}") { Song = title };
        // An absent audio or picture becomes an empty string and passes here; SongHeader.Read
        // refuses the blank name later. The slug replaces only an absent "fileName", not an empty
        // one.
        return new SongFile(title, fileName ?? slug, audio ?? "", picture ?? "", seconds, id, level, type,
            string.IsNullOrWhiteSpace(artist) ? null : artist, string.IsNullOrWhiteSpace(album) ? null : album);
    }

    /// <summary>
    /// Applies none of the parser's rules to the values; Length must be finite, since the JSON
    /// writer throws on NaN and infinity.
    /// </summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes its pending text into the buffer
        // before the buffer is copied below.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteString("title", Title);
            writer.WriteString("fileName", FileName);
            writer.WriteString("audio", Audio);
            writer.WriteString("picture", Picture);
            writer.WriteNumber("length", Length);
            if (Id != null) writer.WriteString("id", Id);
            if (Level is { } level) writer.WriteNumber("level", level);
            if (Type is { } type) writer.WriteNumber("type", type);
            if (Artist != null) writer.WriteString("artist", Artist);
            if (Album != null) writer.WriteString("album", Album);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }
}
