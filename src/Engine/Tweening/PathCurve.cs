using System.Numerics;

namespace Canvasbeat.Engine.Tweening;

public enum PathType
{
    Linear,
    CatmullRom,
}

/// <summary>
/// A path through points, sampled into a polyline and walked by arc length, so a mover keeps a
/// constant speed. Zero-length segments (a first waypoint on the start point) are fine.
/// </summary>
public sealed class PathCurve
{
    private readonly Vector3[] m_samples;
    private readonly float[] m_distance;

    public float Length { get; }
    public IReadOnlyList<Vector3> Samples => m_samples;

    public PathCurve(IReadOnlyList<Vector3> points, PathType type, int resolution = 10)
        : this(points as Vector3[] ?? [.. points], type, resolution) { }

    // Arrays throughout: every drop's flight builds a curve, and code over arrays of vectors is compiled
    // ahead of time where lists of vectors are compiled at the first flight of every run.
    internal PathCurve(Vector3[] points, PathType type, int resolution = 10)
    {
        if (points.Length == 0) throw new ArgumentException("A path needs at least one point.", nameof(points));
        // A waypoint on top of the previous one is a segment of no length: dropping it keeps the
        // curve from looping out and back there.
        var distinct = new Vector3[points.Length];
        distinct[0] = points[0];
        var count = 1;
        for (var i = 1; i < points.Length; i++)
            if (Vector3.DistanceSquared(points[i], distinct[count - 1]) > 1e-12f) distinct[count++] = points[i];
        if (type == PathType.CatmullRom && count > 1) m_samples = SampleCatmullRom(distinct, count, Math.Max(1, resolution));
        else
        {
            m_samples = new Vector3[count];
            Array.Copy(distinct, m_samples, count);
        }
        m_distance = new float[m_samples.Length];
        for (var i = 1; i < m_samples.Length; i++)
            m_distance[i] = m_distance[i - 1] + Vector3.Distance(m_samples[i - 1], m_samples[i]);
        Length = m_distance[^1];
    }

    /// <summary>The point at fraction <paramref name="f"/> of the length.</summary>
    public Vector3 Evaluate(float f)
    {
        if (f <= 0) return m_samples[0];
        if (f >= 1 || Length <= 0) return m_samples[^1];
        var d = f * Length;
        var i = Search(m_distance, d);
        if (i >= 0) return m_samples[i];
        i = ~i; // first sample beyond d
        var seg = m_distance[i] - m_distance[i - 1];
        var u = seg <= 0 ? 0 : (d - m_distance[i - 1]) / seg;
        return Vector3.Lerp(m_samples[i - 1], m_samples[i], u);
    }

    /// <summary>As Array.BinarySearch: the index of <paramref name="value"/>, else the complement of the first larger one.</summary>
    private static int Search(float[] sorted, float value)
    {
        int lo = 0, hi = sorted.Length - 1;
        while (lo <= hi)
        {
            var i = lo + ((hi - lo) >> 1);
            var c = sorted[i].CompareTo(value);
            if (c == 0) return i;
            if (c < 0) lo = i + 1;
            else hi = i - 1;
        }
        return ~lo;
    }

    private static Vector3[] SampleCatmullRom(Vector3[] p, int n, int resolution)
    {
        var samples = new Vector3[(n - 1) * resolution + 1];
        samples[0] = p[0];
        var at = 1;
        for (var s = 0; s < n - 1; s++)
        {
            // The ends are mirrored so the curve starts and ends on its points.
            var p0 = s == 0 ? 2 * p[0] - p[1] : p[s - 1];
            var p1 = p[s];
            var p2 = p[s + 1];
            var p3 = s + 2 < n ? p[s + 2] : 2 * p[n - 1] - p[n - 2];
            for (var k = 1; k <= resolution; k++)
            {
                var t = k / (float)resolution;
                samples[at++] = k == resolution ? p2 : CatmullRom(p0, p1, p2, p3, t);
            }
        }
        return samples;
    }

    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2 * p1 + (-p0 + p2) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (-p0 + 3 * p1 - 3 * p2 + p3) * t3);
    }
}
