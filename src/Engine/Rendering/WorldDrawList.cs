using System.Numerics;
using System.Runtime.InteropServices;

namespace Canvasbeat.Engine.Rendering;

/// <summary>
/// What the 3D world of all loaded scenes wants drawn this frame: meshes (opaque, then transparent
/// farthest first), trail ribbons and particles, all in world space. Rebuilt into the same buffers on
/// the first read after each frame, so a steady frame allocates nothing and a headless run that never
/// reads it does not pay for it. Empty, with no view, when no camera is enabled.
/// </summary>
public sealed class WorldDrawList
{
    private readonly Action m_ensureBuilt;
    private WorldView? m_view;

    private static readonly Comparison<MeshDraw> s_farthestFirst = (a, b) => b.Distance.CompareTo(a.Distance);

    // Sized for a busy run from the start (dozens of drops with their trails and sparks), so the lists
    // do not grow in the middle of one when it first gets that busy.
    private readonly List<MeshDraw> m_meshes = new(128);
    private readonly List<TrailRibbon> m_ribbons = new(64);
    private readonly List<TrailVertex> m_ribbonVertices = new(2048);
    private readonly List<ParticleDraw> m_particles = new(1024);

    internal WorldDrawList(Action ensureBuilt) => m_ensureBuilt = ensureBuilt;

    public WorldView? View { get { m_ensureBuilt(); return m_view; } }
    public ReadOnlySpan<MeshDraw> Meshes { get { m_ensureBuilt(); return CollectionsMarshal.AsSpan(m_meshes); } }
    public ReadOnlySpan<TrailRibbon> Ribbons { get { m_ensureBuilt(); return CollectionsMarshal.AsSpan(m_ribbons); } }
    public ReadOnlySpan<ParticleDraw> Particles { get { m_ensureBuilt(); return CollectionsMarshal.AsSpan(m_particles); } }

    public ReadOnlySpan<TrailVertex> VerticesOf(TrailRibbon ribbon)
    {
        m_ensureBuilt();
        return CollectionsMarshal.AsSpan(m_ribbonVertices).Slice(ribbon.First, ribbon.Count);
    }

    internal void Clear()
    {
        m_view = null;
        m_meshes.Clear();
        m_ribbons.Clear();
        m_ribbonVertices.Clear();
        m_particles.Clear();
    }

    internal void Begin(WorldView view)
    {
        Clear();
        m_view = view;
    }

    internal void AddMesh(MeshRenderer r, bool transparent, Vector3 eye, MeshRenderer? over = null)
    {
        var material = r.material;
        var model = r.transform.localToWorldMatrix;
        var distance = transparent ? Vector3.Distance(model.Translation, eye) : 0f;
        MeshOverlay? overlay = over == null ? null
            : new MeshOverlay(over.transform.localToWorldMatrix, over.material.color, over.material.mainTexture);
        m_meshes.Add(new MeshDraw(r.mesh, model, material.color, material.mainTexture, material.unlit, transparent, distance, overlay));
    }

    /// <summary>Puts the transparent meshes added since <paramref name="firstTransparent"/> in back-to-front order.</summary>
    internal void SortTransparent(int firstTransparent) =>
        CollectionsMarshal.AsSpan(m_meshes)[firstTransparent..].Sort(s_farthestFirst);

    internal int MeshCount => m_meshes.Count;

    /// <summary>The ribbon through a trail's points: newest points widest and most opaque, the tail faded out.</summary>
    internal void AddTrail(TrailRenderer trail, double now, Vector3 eye)
    {
        var points = trail.m_points;
        var count = trail.m_pointCount;
        if (count < 2 || trail.time <= 0) return;
        var c = trail.material.color;
        var first = m_ribbonVertices.Count;
        for (var i = 0; i < count; i++)
        {
            var (p, at) = points[i];
            var dir = i + 1 < count ? points[i + 1].Point - p : p - points[i - 1].Point;
            var side = Vector3.Cross(dir, eye - p);
            side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) : Vector3.UnitX;
            var fresh = Math.Clamp(1f - (float)((now - at) / trail.time), 0f, 1f);
            var half = (trail.endWidth + (trail.startWidth - trail.endWidth) * fresh) * 0.5f;
            m_ribbonVertices.Add(new TrailVertex(p - side * half, p + side * half, new Color(c.r, c.g, c.b, c.a * fresh)));
        }
        m_ribbons.Add(new TrailRibbon(first, count));
    }

    /// <summary>A system's live particles, fading out over their lifetime.</summary>
    internal void AddParticles(ParticleSystem system)
    {
        for (var i = 0; i < system.m_particleCount; i++)
        {
            ref readonly var p = ref system.m_particles[i];
            var life = p.Lifetime > 0 ? Math.Clamp(1f - p.Age / p.Lifetime, 0f, 1f) : 0f;
            m_particles.Add(new ParticleDraw(p.Position, p.Size, new Color(p.Color.r, p.Color.g, p.Color.b, p.Color.a * life)));
        }
    }
}
