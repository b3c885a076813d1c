using System.Numerics;

namespace Canvasbeat.Engine.Animation;

/// <summary>A value at a time (seconds into the clip).</summary>
public readonly record struct Keyframe<T>(float time, T value);

/// <summary>One animated property of one object below the animator, found by its path ("" is the animator's own object).</summary>
public abstract class ClipCurve
{
    public string path { get; }

    protected ClipCurve(string path) => this.path = path;

    internal abstract void Apply(GameObject target, float time);

    /// <summary>The pair of keys around <paramref name="time"/> and the blend between them; before the first and after the last key the end values hold.</summary>
    protected static (int, int, float) Locate<T>(Keyframe<T>[] keys, float time)
    {
        if (time <= keys[0].time) return (0, 0, 0);
        var last = keys.Length - 1;
        if (time >= keys[last].time) return (last, last, 0);
        var hi = 1;
        while (keys[hi].time < time) hi++;
        var span = keys[hi].time - keys[hi - 1].time;
        return (hi - 1, hi, span <= 0 ? 1 : (time - keys[hi - 1].time) / span);
    }

    protected static Keyframe<T>[] Sorted<T>(Keyframe<T>[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        return keys.OrderBy(k => k.time).ToArray();
    }
}

public sealed class PositionCurve(string path, Keyframe<Vector3>[] keys) : ClipCurve(path)
{
    private readonly Keyframe<Vector3>[] m_keys = Sorted(keys);

    internal override void Apply(GameObject target, float time)
    {
        var (a, b, f) = Locate(m_keys, time);
        target.transform.localPosition = Vector3.Lerp(m_keys[a].value, m_keys[b].value, f);
    }
}

public sealed class RotationCurve(string path, Keyframe<Quaternion>[] keys) : ClipCurve(path)
{
    private readonly Keyframe<Quaternion>[] m_keys = Sorted(keys);

    internal override void Apply(GameObject target, float time)
    {
        var (a, b, f) = Locate(m_keys, time);
        target.transform.localRotation = Quaternion.Slerp(m_keys[a].value, m_keys[b].value, f);
    }
}

public sealed class ScaleCurve(string path, Keyframe<Vector3>[] keys) : ClipCurve(path)
{
    private readonly Keyframe<Vector3>[] m_keys = Sorted(keys);

    internal override void Apply(GameObject target, float time)
    {
        var (a, b, f) = Locate(m_keys, time);
        target.transform.localScale = Vector3.Lerp(m_keys[a].value, m_keys[b].value, f);
    }
}

/// <summary>Any float of the target object, written through a setter (an image's fill, a material's alpha).</summary>
public sealed class FloatCurve(string path, Action<GameObject, float> setter, Keyframe<float>[] keys) : ClipCurve(path)
{
    private readonly Keyframe<float>[] m_keys = Sorted(keys);

    internal override void Apply(GameObject target, float time)
    {
        var (a, b, f) = Locate(m_keys, time);
        setter(target, m_keys[a].value + (m_keys[b].value - m_keys[a].value) * f);
    }
}
