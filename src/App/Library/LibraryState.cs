using System.Globalization;
using System.Text.Json;
using Canvasbeat.Files;

namespace Canvasbeat.App.Library;

/// <summary>One music file of the library as it was last imported: where it is, how it looked, and the song it became.</summary>
public sealed record LibraryFile(string File, long Size, long Modified, string Id, int Level, string Slug)
{
    /// <summary>A file that could not be imported as it is: no song, and not tried again until it changes.</summary>
    public bool Failed => Id.Length == 0;
}

/// <summary>
/// library.json in the data folder: the player's music folder and what each of its files became. The music
/// folder is only ever read; this file is how a launch knows, without opening the music, what is new,
/// changed or gone, and how a file that comes back gets its old song (and so its stars) again.
/// </summary>
public sealed record LibraryState(string? Folder, IReadOnlyList<LibraryFile> Files)
{
    public const string Name = "library.json";
    public const long MaxBytes = 16 * 1024 * 1024;

    public static readonly LibraryState Empty = new(null, []);

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, Name);

    /// <summary>The state in the data folder; <see cref="Empty"/> when there is none, and when it is damaged (said through <paramref name="warn"/>).</summary>
    public static LibraryState Read(string dataFolder, Action<string> warn)
    {
        var path = PathIn(dataFolder);
        if (FileStatus.Of(path) == null) return Empty;
        try
        {
            using var document = JsonDocument.Parse(RegularFile.ReadAll(path, MaxBytes, Name));
            var root = document.RootElement;
            var folder = root.TryGetProperty("folder", out var f) && f.ValueKind == JsonValueKind.String ? f.GetString() : null;
            var files = new List<LibraryFile>();
            if (root.TryGetProperty("files", out var list) && list.ValueKind == JsonValueKind.Array)
                foreach (var e in list.EnumerateArray())
                    if (ReadFile(e) is { } file) files.Add(file);
            return new LibraryState(string.IsNullOrWhiteSpace(folder) ? null : folder, files);
        }
        catch (Exception e) when (e is JsonException or FileRefusedException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            warn($"{path} cannot be read ({e.Message.Split('\n')[0]}); the library starts afresh");
            return Empty;
        }
    }

    static LibraryFile? ReadFile(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        string? Text(string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        long? Number(string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n) ? n : null;
        if (Text("file") is not { Length: > 0 } file || Text("id") is not { } id || Text("slug") is not { } slug) return null;
        if (Number("size") is not { } size || Number("modified") is not { } modified || Number("level") is not { } level || level is < 0 or > int.MaxValue) return null;
        // A name that climbs out of the music folder, or a folder name that is a path, is not one this wrote.
        if (Path.IsPathRooted(file) || file.Split('/', '\\').Contains("..") || (slug.Length == 0) != (id.Length == 0) || slug.IndexOfAny(['/', '\\']) >= 0 || slug.StartsWith('.')) return null;
        return new LibraryFile(file, size, modified, id, (int)level, slug);
    }

    public void Write(string dataFolder)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            if (Folder != null) w.WriteString("folder", Folder);
            w.WriteStartArray("files");
            foreach (var f in Files.OrderBy(f => f.File, StringComparer.Ordinal))
            {
                w.WriteStartObject();
                w.WriteString("file", f.File);
                w.WriteNumber("size", f.Size);
                w.WriteNumber("modified", f.Modified);
                w.WriteString("id", f.Id);
                w.WriteNumber("level", f.Level);
                w.WriteString("slug", f.Slug);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        AtomicFile.WriteAllBytes(PathIn(dataFolder), buffer.ToArray());
    }

    /// <summary>A file's change stamp: its last write in whole milliseconds, as every file system keeps it.</summary>
    public static long StampOf(FileInfo file) => file.LastWriteTimeUtc.Ticks / TimeSpan.TicksPerMillisecond;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Folder} ({Files.Count} files)");
}
