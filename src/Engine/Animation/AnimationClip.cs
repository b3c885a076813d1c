using System.Numerics;

namespace Canvasbeat.Engine.Animation;

/// <summary>
/// Keyframed curves over <see cref="length"/> seconds, with events at normalised times. A clip is
/// shared by every animator that plays it and holds no per-object state. Keys may lie before 0 or
/// after the length: a state played at a normalised time outside 0..1 samples them there, and beyond
/// the outermost keys the end values hold.
/// </summary>
public sealed class AnimationClip(string name, float length, bool loop = false)
{
    public string name { get; } = name;
    public float length { get; } = length > 0 ? length : throw new ArgumentOutOfRangeException(nameof(length), "A clip needs a positive length.");
    public bool loop { get; } = loop;
    public List<ClipCurve> curves { get; } = new();
    public List<AnimationEvent> events { get; } = new();

    public AnimationClip AddPosition(string path, params Keyframe<Vector3>[] keys) => Add(new PositionCurve(path, keys));
    public AnimationClip AddRotation(string path, params Keyframe<Quaternion>[] keys) => Add(new RotationCurve(path, keys));
    public AnimationClip AddScale(string path, params Keyframe<Vector3>[] keys) => Add(new ScaleCurve(path, keys));
    public AnimationClip AddFloat(string path, Action<GameObject, float> setter, params Keyframe<float>[] keys) => Add(new FloatCurve(path, setter, keys));

    /// <summary>Calls the method of that name on the animator's object's scripts when playback crosses the normalised time.</summary>
    public AnimationClip AddEvent(float normalizedTime, string functionName, object? parameter = null)
    {
        events.Add(new AnimationEvent(normalizedTime, functionName, parameter, null));
        return this;
    }

    public AnimationClip AddEvent(float normalizedTime, Action<Animator> action)
    {
        events.Add(new AnimationEvent(normalizedTime, "", null, action));
        return this;
    }

    private AnimationClip Add(ClipCurve c)
    {
        curves.Add(c);
        return this;
    }
}

/// <summary>A call at a normalised time of a clip: a method by name (with an optional argument) or an action.</summary>
public sealed record AnimationEvent(float normalizedTime, string functionName, object? parameter, Action<Animator>? action);
