namespace Canvasbeat.Engine;

/// <summary>The running host's log, for game code: information, warning and error lines. Safe from any thread.</summary>
public static class Debug
{
    /// <summary>Whether the running host was launched as a development build.</summary>
    public static bool isDebugBuild => GameHost.CurrentOrNull?.Environment?.IsDevelopmentBuild ?? false;

    public static void Log(string text) => GameHost.CurrentOrNull?.Log.Info(text);
    public static void LogWarning(string text) => GameHost.CurrentOrNull?.Log.Warning(text);
    public static void LogError(string text) => GameHost.CurrentOrNull?.Log.Error(text);
}
