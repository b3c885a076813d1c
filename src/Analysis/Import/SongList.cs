using System.Text.Json;

namespace Canvasbeat.Analysis.Import;

/// <summary>assets/songlist.json: the built-in catalogue in display order.</summary>
public sealed record SongList(int Version, List<SongListEntry> Songs)
{
    public const string Name = "songlist.json";

    static readonly JsonSerializerOptions Options = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, WriteIndented = true };

    public static SongList Read(string path) =>
        JsonSerializer.Deserialize<SongList>(File.ReadAllText(path), Options) ?? throw new FormatException($"{path} is empty");

    public string ToJson() => JsonSerializer.Serialize(this, Options) + "\n";
}

/// <summary>One song of the list; `type` is the unlock condition (0 free, 2 unlocked by a video).</summary>
public sealed record SongListEntry(string Name, int Level, string Id, int Type, int DataSource, string SongLink, string FileName);
