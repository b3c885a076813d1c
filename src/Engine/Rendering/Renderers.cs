using System.Numerics;

namespace Canvasbeat.Engine.Rendering;

public enum MeshKind
{
    Box,
    Sphere,
    /// <summary>A unit square in the local x-y plane, facing -z, textured from its material.</summary>
    Quad,
    Cylinder,
}

/// <summary>Draws a simple mesh at its transform with a material.</summary>
public class Renderer : Component
{
    public bool enabled = true;
    public Material material = new();
    public bool isVisible => enabled && m_gameObject is { } g && g.activeInHierarchy && !m_pendingDestroy;
}

public sealed class MeshRenderer : Renderer
{
    public MeshKind mesh = MeshKind.Box;

    /// <summary>
    /// An unlit quad laid over this unlit quad, such as a cover over a picture. While both are opaque and
    /// one lies on the other, the draw list holds them as one mesh with the overlay's texture over this
    /// one's: the renderer can fill the area once instead of twice.
    /// </summary>
    public MeshRenderer? overlay;

    // The render pass that found this renderer opaque and visible, and the one that drew it as another's
    // overlay; the overlay drawn with it in the last pass.
    internal int m_opaqueIn, m_laidOverIn;
    internal MeshRenderer? m_drawnWith;
}

/// <summary>A fading ribbon behind a moving object; the frame's render step records its points on game time.</summary>
public sealed class TrailRenderer : Renderer
{
    public float time = 0.3f;
    public float startWidth = 0.2f;
    public float endWidth = 0f;
    public bool emitting = true;
    // An array and a count rather than a list: a list of these tuples would be compiled at the first
    // trail of every run, code over an array is compiled ahead of time.
    internal (Vector3 Point, double At)[] m_points = new (Vector3, double)[16];
    internal int m_pointCount;

    /// <summary>The points now, oldest first.</summary>
    public IReadOnlyList<(Vector3 Point, double At)> points => new ArraySegment<(Vector3, double)>(m_points, 0, m_pointCount);

    public void Clear() => m_pointCount = 0;

    /// <summary>Records where the object is now and forgets points older than <see cref="time"/>.</summary>
    internal void Sample(double now)
    {
        if (emitting && isVisible)
        {
            var p = transform.position;
            if (m_pointCount == 0 || Vector3.DistanceSquared(m_points[m_pointCount - 1].Point, p) > 1e-6f)
            {
                if (m_pointCount == m_points.Length)
                {
                    var grown = new (Vector3, double)[m_pointCount * 2];
                    Array.Copy(m_points, grown, m_pointCount);
                    m_points = grown;
                }
                m_points[m_pointCount++] = (p, now);
            }
        }
        // Points are recorded in time order, so the expired ones are a prefix.
        var expired = 0;
        while (expired < m_pointCount && now - m_points[expired].At > time) expired++;
        if (expired == 0) return;
        m_pointCount -= expired;
        Array.Copy(m_points, expired, m_points, 0, m_pointCount);
    }

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        // A copy must not inherit the template's ribbon. Room for its whole length at up to 120 frames a
        // second, so a new drop's trail does not grow its array in the frames after its launch.
        m_points = new (Vector3, double)[Math.Max(16, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(Math.Max(0, time) * 120 + 2)))];
        m_pointCount = 0;
    }
}
