namespace Canvasbeat.Engine.Logging;

/// <summary>The log kinds game code names when it writes through a switchable log; the numbers are fixed.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
