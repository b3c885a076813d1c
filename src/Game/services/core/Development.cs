/*
 * Passes the kit's messages to the running host's log, dropping them while the switch is off or no
 * host exists.
 */
using Canvasbeat.Engine;
using Canvasbeat.Engine.Logging;

namespace Quorvel.Tessaro.Core;

/// <summary>The kit's switchable development log; on unless switched off in a release build.</summary>
public static class Development
{
    public static bool isActiveLog = true;

    /// <summary>
    /// In a development build, passing false still leaves the log on; without an environment the
    /// argument alone decides.
    /// </summary>
    public static void SetActiveLog(bool isActive) =>
        isActiveLog = isActive || (AppEnvironment.CurrentOrNull?.IsDevelopmentBuild ?? false);

    public static void Log(string s, LogType type)
    {
        if (!isActiveLog) return;
        var log = GameHost.CurrentOrNull?.Log;
        if (log == null) return;
        switch (type)
        {
            case LogType.Log: log.Info(s); break;
            case LogType.Warning: log.Warning(s); break;
            // Asserts write nothing; a type with no case of its own goes out as an error.
            case LogType.Assert: break;
            default: log.Error(s); break;
        }
    }
}
