using System.Numerics;

namespace Canvasbeat.Engine.Physics;

/// <summary>A shape that meets other shapes; a trigger reports enter and exit instead of colliding.</summary>
public abstract class Collider : Component
{
    private bool m_enabled = true;

    public bool isTrigger;
    public Vector3 center;

    public bool enabled
    {
        get => m_enabled;
        set => m_enabled = value;
    }

    internal long m_id;
    internal bool m_hasPrevious;
    internal Vector3 m_previousCenter;
    // The step's own view of the shape, taken once at its start.
    internal bool m_participates;
    internal bool m_wantsCollision;
    internal Vector3 m_boundsCenter;
    internal Vector3 m_boundsHalf;
    // Whether a script on the object listens for collisions, as of the object's component version.
    internal int m_wantsVersion = -1;
    internal bool m_wantsCached;
    // Pairs of the world's touching set that hold this shape: none means no pair need be looked up.
    internal int m_touchCount;

    /// <summary>The world centre and the half extents of the box that holds the shape.</summary>
    public abstract (Vector3 Center, Vector3 HalfExtents) WorldBounds();

    /// <summary>
    /// The object was placed, not moved: the next step takes its position as it is instead of sweeping
    /// the way there (a drop put back at the spawn line must not cross the paddle on the way).
    /// </summary>
    public void ResetMotion() => m_hasPrevious = false;

    internal bool Participates => m_enabled && !m_pendingDestroy && !m_destroyed && m_gameObject != null && m_gameObject.activeInHierarchy;

    internal override void Attach(GameHost host) => host.Physics.Register(this);

    internal override void Release(GameHost host) => host.Physics.Unregister(this);

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        m_hasPrevious = false;
        m_wantsVersion = -1;
        m_touchCount = 0;
    }
}

public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    public override (Vector3 Center, Vector3 HalfExtents) WorldBounds()
    {
        var m = transform.localToWorldMatrix;
        var c = Vector3.Transform(center, m);
        var h = size * 0.5f;
        // Half extents of the rotated, scaled box along the world axes.
        var ex = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        return (c, ex);
    }
}

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    public override (Vector3 Center, Vector3 HalfExtents) WorldBounds()
    {
        var s = transform.lossyScale;
        var r = radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return (transform.TransformPoint(center), new Vector3(r));
    }
}

/// <summary>What a plain collision reports to each side.</summary>
public sealed class Collision
{
    public required Collider collider { get; init; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}
