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
    protected static (int, int, float) Locate(float[] times, float time)
    {
        if (time <= times[0]) return (0, 0, 0);
        var last = times.Length - 1;
        if (time >= times[last]) return (last, last, 0);
        var hi = 1;
        while (times[hi] < time) hi++;
        var span = times[hi] - times[hi - 1];
        return (hi - 1, hi, span <= 0 ? 1 : (time - times[hi - 1]) / span);
    }

    /// <summary>
    /// The keys' times in order and their values beside them. Kept as plain arrays and sorted by hand:
    /// a clip's few keys need no general sort, and code over arrays is compiled ahead of time where a
    /// sort over keyframes of vectors would be compiled at the first clip of every run.
    /// </summary>
    protected static (float[] times, T[] values) Sorted<T>(Keyframe<T>[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        var times = new float[keys.Length];
        var values = new T[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            var (time, value) = keys[i];
            // Insertion keeps keys of equal times in their given order, as a stable sort would.
            var j = i;
            for (; j > 0 && times[j - 1] > time; j--)
            {
                times[j] = times[j - 1];
                values[j] = values[j - 1];
            }
            times[j] = time;
            values[j] = value;
        }
        return (times, values);
    }
}

public sealed class PositionCurve(string path, Keyframe<Vector3>[] keys) : ClipCurve(path)
{
    private readonly (float[] times, Vector3[] values) m_keys = Sorted(keys);

    internal override void Apply(GameObject target, float time)
    {
        var (a, b, f) = Locate(m_keys.times, time);
        target.transform.localPosition = Vector3.Lerp(m_keys.values[a], m_keys.values[b], f);
    }
}

public sealed class RotationCurve(string path, Keyframe<Quaternion>[] keys) : ClipCurve(path)
{
    private readonly (float[] times, Quaternion[] values) m_keys = Sorted(keys);

    internal override void Apply(GameObject target, float time)
    {
        var (a, b, f) = Locate(m_keys.times, time);
        target.transform.localRotation = Quaternion.Slerp(m_keys.values[a], m_keys.values[b], f);
    }
}

public sealed class ScaleCurve(string path, Keyframe<Vector3>[] keys) : ClipCurve(path)
{
    private readonly (float[] times, Vector3[] values) m_keys = Sorted(keys);

    internal override void Apply(GameObject target, float time)
    {
        var (a, b, f) = Locate(m_keys.times, time);
        target.transform.localScale = Vector3.Lerp(m_keys.values[a], m_keys.values[b], f);
    }
}

/// <summary>Any float of the target object, written through a setter (an image's fill, a material's alpha).</summary>
public sealed class FloatCurve(string path, Action<GameObject, float> setter, Keyframe<float>[] keys) : ClipCurve(path)
{
    private readonly (float[] times, float[] values) m_keys = Sorted(keys);

    internal override void Apply(GameObject target, float time)
    {
        var (a, b, f) = Locate(m_keys.times, time);
        setter(target, m_keys.values[a] + (m_keys.values[b] - m_keys.values[a]) * f);
    }
}
