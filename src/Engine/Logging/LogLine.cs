namespace Canvasbeat.Engine.Logging;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line the log received, as tests read it back.</summary>
public readonly record struct LogLine(LogLevel Level, string Text)
{
    /// <summary>Whether the text holds <paramref name="value"/>: what most log checks in tests ask.</summary>
    public bool Contains(string value) => Text.Contains(value, StringComparison.Ordinal);

    public override string ToString() => $"[{LevelName}] {Text}";

    public string LevelName => Level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };
}
