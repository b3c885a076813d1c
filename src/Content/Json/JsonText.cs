using System.Text.Json;

namespace Canvasbeat.Content.Json;

/// <summary>
/// The JSON syntax the song files are read with: comments and trailing commas allowed (they are often
/// edited by hand), a byte-order mark skipped, a member given twice refused, and syntax errors told
/// by line and byte.
/// </summary>
internal static class JsonText
{
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = ContentLimits.JsonDepth,
        AllowDuplicateProperties = false,
    };

    public static readonly JsonReaderOptions ReaderOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = ContentLimits.JsonDepth,
    };

    public static ReadOnlyMemory<byte> WithoutBom(byte[] bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes.AsMemory(3) : bytes;

    /// <summary>The document, or a refusal "<paramref name="what"/> cannot be read: not valid JSON (line 3, byte 7): …".</summary>
    public static JsonDocument Parse(byte[] bytes, string what)
    {
        if (TryParse(bytes, out var document, out var problem)) return document!;
        throw new ContentException(problem == "the text is empty" ? $"{what} is empty" : $"{what} cannot be read: {problem}");
    }

    public static bool TryParse(byte[] bytes, out JsonDocument? document, out string? problem)
    {
        (document, problem) = (null, null);
        if (WithoutBom(bytes).Span.Trim(" \t\r\n"u8).IsEmpty) problem = "the text is empty";
        else if (!System.Text.Unicode.Utf8.IsValid(bytes)) problem = "not valid UTF-8 text";
        else
        {
            try { document = JsonDocument.Parse(WithoutBom(bytes), DocumentOptions); }
            catch (JsonException e) { problem = $"not valid JSON{Where(e)}: {Reason(e)}"; }
            catch (ArgumentException) { problem = "not valid UTF-8 text"; }
        }
        return document != null;
    }

    public static string Where(JsonException e) =>
        e.LineNumber is { } line ? $" (line {line + 1}, byte {(e.BytePositionInLine ?? 0) + 1})" : "";

    /// <summary>The reader's own sentence, without its position and path tail.</summary>
    public static string Reason(JsonException e)
    {
        var message = e.Message;
        foreach (var tail in new[] { " LineNumber:", " Path:" })
        {
            var at = message.IndexOf(tail, StringComparison.Ordinal);
            if (at >= 0) message = message[..at];
        }
        // The reader quotes the file's text, which may hold line breaks and terminal escapes.
        message = Printable.Cut(message.Trim().TrimEnd('.'), 100);
        return message.Length == 0 ? "the text does not parse" : message;
    }

    public static string Kind(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
