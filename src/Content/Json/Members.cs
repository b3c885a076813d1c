/*
 * Reads optional members of a JSON object as nullable values. A missing member and an explicit
 * null both give null without a fault, while an unusable value gives null and adds a message to
 * the caller's list. Null alone therefore doesn't tell absent from bad, so the caller must check
 * the list.
 */
using System.Text.Json;

namespace Canvasbeat.Content.Json;

/// <summary>Typed reading of an object's members, each fault said in the file's terms ("\"level\" is not a whole number").</summary>
internal static class Members
{

    public static string? String(JsonElement obj, string name, List<string> faults)
    {
        if (!obj.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind == JsonValueKind.String) return value.GetString();
        faults.Add($"has \"{name}\" that is not a string");
        return null;
    }

    /// <summary>A whole number within <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static int? Int(JsonElement obj, string name, List<string> faults, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!obj.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        // Going through decimal lets 3.0 and 1e2 pass as 3 and 100, while 2.5 differs from its
        // truncation and is refused.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDecimal(out var d) || d != decimal.Truncate(d))
        {
            faults.Add($"has \"{name}\" that is not an integer");
            return null;
        }
        if (d < min || d > max)
        {
            faults.Add($"has \"{name}\" {value.GetRawText()}, outside {min} to {max}");
            return null;
        }
        // The cast cannot overflow, since both bounds are ints.
        return (int)d;
    }

    public static double? Number(JsonElement obj, string name, List<string> faults)
    {
        if (!obj.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        // The finite test catches a number such as 1e999, which parses to infinity.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var d) && double.IsFinite(d)) return d;
        faults.Add($"has \"{name}\" that is not a finite number");
        return null;
    }
}
