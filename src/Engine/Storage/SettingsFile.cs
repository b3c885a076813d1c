using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Canvasbeat.Engine.Storage;

/// <summary>
/// The settings store's file: a one-line header {"format":1,"length":N,"sha256":"..."} then the entries
/// as JSON. The length and checksum let a torn or half-written file be told from a good one even when
/// the cut leaves valid JSON behind.
/// </summary>
internal static class SettingsFile
{
    public const int Format = 1;

    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public static byte[] Encode(IReadOnlyDictionary<string, object> values)
    {
        var ints = new Dictionary<string, int>();
        var floats = new Dictionary<string, float>();
        var strings = new Dictionary<string, string?>();
        foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (value)
            {
                case int i: ints[key] = i; break;
                case float f: floats[key] = f; break;
                case string s: strings[key] = s; break;
            }
        }
        var entries = new Entries { Ints = ints, Floats = floats, Strings = strings };
        var payload = JsonSerializer.SerializeToUtf8Bytes(entries, Options);
        var header = JsonSerializer.Serialize(new Header(Format, payload.Length, Checksum(payload)));
        return [.. Encoding.UTF8.GetBytes(header + "\n"), .. payload];
    }

    /// <summary>
    /// The entries of a settings file. One that an editor saved with a byte-order mark or CRLF line endings is
    /// read as the file it was: the checksum is taken over the text as written here.
    /// </summary>
    /// <exception cref="InvalidDataException">The content is not a whole, well-formed settings file; the message says why.</exception>
    public static Dictionary<string, object> Decode(byte[] content)
    {
        try
        {
            return DecodeExact(content);
        }
        catch (InvalidDataException) when (AsWrittenHere(content) is { } plain)
        {
            try { return DecodeExact(plain); }
            catch (InvalidDataException) { }
            throw;
        }
    }

    /// <summary>The content without a byte-order mark and with LF line endings, or null when it has neither.</summary>
    private static byte[]? AsWrittenHere(byte[] content)
    {
        var bom = content.AsSpan().StartsWith(Utf8Bom);
        if (!bom && Array.IndexOf(content, (byte)'\r') < 0) return null;
        var rest = bom ? content.AsSpan(Utf8Bom.Length) : content;
        var plain = new List<byte>(rest.Length);
        for (var i = 0; i < rest.Length; i++)
            if (!(rest[i] == '\r' && i + 1 < rest.Length && rest[i + 1] == '\n')) plain.Add(rest[i]);
        return plain.ToArray();
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private static Dictionary<string, object> DecodeExact(byte[] content)
    {
        var newline = Array.IndexOf(content, (byte)'\n');
        if (newline < 0) throw new InvalidDataException("no header line");
        Header? header;
        try { header = JsonSerializer.Deserialize<Header>(content.AsSpan(0, newline)); }
        catch (JsonException e) { throw new InvalidDataException($"bad header: {e.Message}"); }
        if (header == null || header.format != Format) throw new InvalidDataException($"unknown format {header?.format}");
        var payload = content.AsSpan(newline + 1);
        if (payload.Length != header.length)
            throw new InvalidDataException($"length {payload.Length} where the header says {header.length} (torn write)");
        if (!string.Equals(Checksum(payload), header.sha256, StringComparison.OrdinalIgnoreCase))
            throw new InvalidDataException("checksum mismatch");

        Entries? entries;
        try { entries = JsonSerializer.Deserialize<Entries>(payload, Options); }
        catch (JsonException e) { throw new InvalidDataException($"bad entries: {e.Message}"); }
        if (entries == null) throw new InvalidDataException("no entries");
        // A member written as null is as damaged as one of the wrong type; an absent one is simply empty.
        if (entries.Ints == null || entries.Floats == null || entries.Strings == null)
            throw new InvalidDataException("an entries member is null");

        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        void Add(string key, object? value)
        {
            if (value == null) throw new InvalidDataException($"key {key} has no value");
            if (!values.TryAdd(key, value)) throw new InvalidDataException($"key {key} is stored twice");
        }
        foreach (var (k, v) in entries.Ints) Add(k, v);
        foreach (var (k, v) in entries.Floats) Add(k, v);
        foreach (var (k, v) in entries.Strings) Add(k, v);
        return values;
    }

    private static string Checksum(ReadOnlySpan<byte> payload) => Convert.ToHexStringLower(SHA256.HashData(payload));

    private sealed record Header(int format, long length, string sha256);

    private sealed class Entries
    {
        [JsonPropertyName("ints")] public Dictionary<string, int>? Ints { get; set; } = new();
        [JsonPropertyName("floats")] public Dictionary<string, float>? Floats { get; set; } = new();
        [JsonPropertyName("strings")] public Dictionary<string, string?>? Strings { get; set; } = new();
    }
}
