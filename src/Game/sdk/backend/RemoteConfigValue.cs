/*
 * Reads one optional JSON element as text, integer, floating number or boolean. Each property
 * tries the element's own JSON kind first and then parses StringValue, so the number 5 and the
 * text "5" read alike as numbers.
 */
using System.Globalization;
using System.Text.Json;

namespace Canvasbeat.Game.Sdk;

/// <summary>One remote value, readable as integer, floating, text or boolean; absent keys read as zero, "" and false.</summary>
public readonly struct RemoteConfigValue(JsonElement? element)
{
    /// <summary>
    /// Numbers, arrays and objects come back as their raw JSON text.
    /// </summary>
    public string StringValue => element switch
    {
        null => "",
        { ValueKind: JsonValueKind.String } e => e.GetString() ?? "",
        { ValueKind: JsonValueKind.True } => "true",
        { ValueKind: JsonValueKind.False } => "false",
        { } e => e.GetRawText(),
    };

    /// <summary>
    /// The number 2.7 fails both integer attempts, then DoubleValue is truncated to 2.
    /// </summary>
    public long LongValue =>
        element is { ValueKind: JsonValueKind.Number } e && e.TryGetInt64(out var l) ? l
        : long.TryParse(StringValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed
        : (long)Math.Clamp(Math.Truncate(DoubleValue), long.MinValue, long.MaxValue);

    public double DoubleValue =>
        element is { ValueKind: JsonValueKind.Number } e ? e.GetDouble()
        : double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0;

    /// <summary>
    /// The number 2 is true, but the text "2" is false.
    /// </summary>
    public bool BooleanValue => element switch
    {
        { ValueKind: JsonValueKind.True } => true,
        { ValueKind: JsonValueKind.Number } e => e.GetDouble() != 0,
        _ => StringValue.Trim().ToLowerInvariant() is "true" or "1" or "yes" or "on",
    };
}
