using System.Text.Json;
using System.Text.Json.Serialization;

namespace Canvasbeat.Analysis.Import;

/// <summary>
/// A song folder's song.json. Built-in songs carry only the asset members; imported songs add their
/// catalogue entry (id, level, unlock type) since no song list names them.
/// </summary>
public sealed record SongFile(
    string Title,
    string FileName,
    string Audio,
    string Picture,
    double Length,
    string? Id = null,
    int? Level = null,
    int? Type = null)
{
    public const string Name = "song.json";

    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        WriteIndented = true,
    };

    public string ToJson() => JsonSerializer.Serialize(this, Options) + "\n";

    public static SongFile Read(string path) =>
        JsonSerializer.Deserialize<SongFile>(File.ReadAllText(path), Options) ?? throw new FormatException($"{path} is empty");
}
