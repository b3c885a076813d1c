using Canvasbeat.Engine;

namespace Quorvel.Framework;

/// <summary>The engine's log as the shell and the screens write to it; the one place they reach the running host's log.</summary>
internal static class EngineLog
{
    public static void Info(string text) => GameHost.CurrentOrNull?.Log.Info(text);
    public static void Warning(string text) => GameHost.CurrentOrNull?.Log.Warning(text);
    public static void Error(string text) => GameHost.CurrentOrNull?.Log.Error(text);
}
