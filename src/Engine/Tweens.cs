/*
 * Forwards every call to the tween system of the host current at that moment, keeping no state
 * here; the returned tween is already listed to run.
 */
using System.Numerics;
using Canvasbeat.Engine.Tweening;

namespace Canvasbeat.Engine;

/// <summary>Tweens of the running host: paths, moves, scales, shakes, kill by id.</summary>
public static class Tweens
{
    private static TweenSystem System => GameHost.Current.Tweens;

    /// <summary>
    /// The current position becomes the first point, so two distinct waypoints at resolution 10
    /// give (3 - 1) * 10 + 1 = 21 samples.
    /// </summary>
    public static Tween TweenPath(this Transform t, IReadOnlyList<Vector3> waypoints, float duration, PathType type = PathType.CatmullRom, int resolution = 10)
        => System.Path(t, waypoints, duration, type, resolution);

    public static Tween TweenMove(this Transform t, Vector3 to, float duration) => System.Move(t, to, duration);
    public static Tween TweenScale(this Transform t, Vector3 to, float duration) => System.Scale(t, to, duration);
    public static Tween TweenScale(this Transform t, float to, float duration) => System.Scale(t, new Vector3(to), duration);
    public static Tween TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10) => System.ShakePosition(t, duration, strength, vibrato);
    /// <summary>
    /// With a null target, no object's death or inactivity stops or pauses the tween.
    /// </summary>
    public static Tween TweenFloat(float from, float to, float duration, Action<float> setter, GameObject? target = null) => System.Float(from, to, duration, setter, target);

    public static int Kill(object id, bool complete = false) => System.Kill(id, complete);
    /// <summary>
    /// A 2 s tween begun at 10, asked at 11 to end at 11.5, gets duration 0.5 / (1 - 0.5) = 1 and
    /// start 10.5, so progress stays 0.5.
    /// </summary>
    public static void EndAt(this Tween t, double end) => System.EndAt(t, end);
    public static bool IsTweening(object id) => System.IsTweening(id);
}
