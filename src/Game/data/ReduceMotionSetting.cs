using Canvasbeat.Engine;
using Canvasbeat.Engine.Storage;

namespace Quorvel.Framework;

/// <summary>
/// The player's "reduce motion" switch, kept under "reduce_motion" (0 off, 1 on): it stills the camera's
/// shake, the streak pulses and the counters' count-ups. Off when nothing was saved.
/// </summary>
public static class ReduceMotionSetting
{
    public const string KEY_REDUCE_MOTION = "reduce_motion";

    public static bool Read(SettingsStore store) => store.GetInt(KEY_REDUCE_MOTION, 0) != 0;

    /// <summary>A host's switch; off in a host without an environment (a bare test scene).</summary>
    public static bool Of(GameHost host) => host.Environment?.Settings is { } store && Read(store);

    public static bool Save(SettingsStore store, bool on)
    {
        store.SetInt(KEY_REDUCE_MOTION, on ? 1 : 0);
        UserData.Flush(store);
        return on;
    }
}
