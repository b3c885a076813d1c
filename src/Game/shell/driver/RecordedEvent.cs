namespace Canvasbeat.Game.Driving;

/// <summary>One analytics event as the sink received it.</summary>
public sealed record RecordedEvent(string Name, IReadOnlyDictionary<string, object> Parameters)
{
    public string? this[string key] => Parameters.TryGetValue(key, out var v) ? v?.ToString() : null;
}
