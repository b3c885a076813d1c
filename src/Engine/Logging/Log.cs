namespace Canvasbeat.Engine.Logging;

/// <summary>Placeholder until the real log lands.</summary>
public sealed class Log
{
    public readonly List<string> Lines = new();
    public void Info(string m) { lock (Lines) Lines.Add("[info] " + m); Console.Error.WriteLine("[info] " + m); }
    public void Warning(string m) { lock (Lines) Lines.Add("[warning] " + m); Console.Error.WriteLine("[warning] " + m); }
    public void Error(string m) { lock (Lines) Lines.Add("[error] " + m); Console.Error.WriteLine("[error] " + m); }
}
