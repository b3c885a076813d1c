using Canvasbeat.Engine;

namespace Canvasbeat.Game.Services;

/// <summary>
/// Calls into game code from the ad units: an error in a caller's handler is logged and goes no further,
/// so the ad flow (and the notification's own event, already sent) carries on.
/// </summary>
public static class AdsCallbacks
{
    public static void SafeInvolke(this Action? callback) => Guard(() => callback?.Invoke());

    public static void SafeInvolke<T>(this Action<T>? callback, T arg) => Guard(() => callback?.Invoke(arg));

    public static void SafeInvolke<T1, T2, T3>(this Action<T1, T2, T3>? callback, T1 a, T2 b, T3 c) => Guard(() => callback?.Invoke(a, b, c));

    private static void Guard(Action call)
    {
        try { call(); }
        catch (Exception e) { Debug.LogError("Ads Analytics error: " + e.Message); }
    }
}
