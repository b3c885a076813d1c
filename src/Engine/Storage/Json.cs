using System.Text.Json;
using System.Text.Json.Serialization;

namespace Canvasbeat.Engine.Storage;

/// <summary>
/// JSON onto plain records and classes: public fields as well as properties, names as declared,
/// case-insensitive reading, enums as their integer values.
/// </summary>
public static class Json
{
    // Read-only configuration shared by every call; it holds no game state.
    private static readonly JsonSerializerOptions Compact = Options(indented: false);
    private static readonly JsonSerializerOptions Indented = Options(indented: true);

    /// <summary>Reads <paramref name="text"/> as a <typeparamref name="T"/>; "null" gives null.</summary>
    /// <exception cref="JsonFormatException">The text is not JSON of that shape; the message says where.</exception>
    public static T? FromJson<T>(string text)
    {
        if (text == null) throw new JsonFormatException($"Cannot read {typeof(T).Name} from JSON: the text is null");
        try
        {
            return JsonSerializer.Deserialize<T>(text, Compact);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" (line {line + 1}, byte {e.BytePositionInLine + 1})" : "";
            throw new JsonFormatException($"Cannot read {typeof(T).Name} from JSON{where}: {e.Message}", e);
        }
        catch (NotSupportedException e)
        {
            throw new JsonFormatException($"Cannot read {typeof(T).Name} from JSON: {e.Message}", e);
        }
    }

    public static string ToJson(object? value, bool indented = false) =>
        JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), indented ? Indented : Compact);

    private static JsonSerializerOptions Options(bool indented)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = true,
            WriteIndented = indented,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}

/// <summary>JSON text that does not fit the type it was read as.</summary>
public sealed class JsonFormatException(string message, Exception? inner = null) : Exception(message, inner);
