using Canvasbeat.Engine;

/// <summary>The gameplay's log lines, written to the running game's log; one place to re-point when the host is reached another way.</summary>
internal static class PlayLog
{
    public static void Info(string line) => GameHost.CurrentOrNull?.Log.Info(line);
    public static void Warning(string line) => GameHost.CurrentOrNull?.Log.Warning(line);
}
