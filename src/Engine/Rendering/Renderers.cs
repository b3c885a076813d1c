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
}

/// <summary>A fading ribbon behind a moving object; the frame's render step records its points on game time.</summary>
public sealed class TrailRenderer : Renderer
{
    public float time = 0.3f;
    public float startWidth = 0.2f;
    public float endWidth = 0f;
    public bool emitting = true;
    internal List<(Vector3 Point, double At)> m_points = new();

    public IReadOnlyList<(Vector3 Point, double At)> points => m_points;

    public void Clear() => m_points.Clear();

    /// <summary>Records where the object is now and forgets points older than <see cref="time"/>.</summary>
    internal void Sample(double now)
    {
        if (emitting && isVisible)
        {
            var p = transform.position;
            if (m_points.Count == 0 || Vector3.DistanceSquared(m_points[^1].Point, p) > 1e-6f) m_points.Add((p, now));
        }
        // Points are recorded in time order, so the expired ones are a prefix.
        var expired = 0;
        while (expired < m_points.Count && now - m_points[expired].At > time) expired++;
        m_points.RemoveRange(0, expired);
    }

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        // A copy must not inherit the template's ribbon.
        m_points = new List<(Vector3, double)>();
    }
}
