/*
 * Forwards text to the engine's Debug methods by severity, behind one shared static switch.
 */
using Canvasbeat.Engine;
using Canvasbeat.Engine.Logging;

namespace Quorvel.Tessaro.Core;

/// <summary>The kit's switchable development log; on unless switched off in a release build.</summary>
public static class Development
{
    public static bool isActiveLog = true;

    /// <summary>
    /// Passing false in a debug build still leaves the log on.
    /// </summary>
    public static void SetActiveLog(bool isActive) =>
        isActiveLog = isActive || Debug.isDebugBuild;

    public static void Log(string s, LogType type)
    {
        if (!isActiveLog) return;
        switch (type)
        {
            case LogType.Log: Debug.Log(s); break;
            case LogType.Warning: Debug.LogWarning(s); break;
            // Without this case asserts would reach default and log as errors.
            case LogType.Assert: break;
            default: Debug.LogError(s); break;
        }
    }
}
