namespace Canvasbeat.Engine.Rendering;

/// <summary>
/// The frame's last step before drawing: advances the visible particles and trails to the frame's game
/// time and gathers what the <see cref="World"/> draw list shows. It runs headless too, so what would be
/// drawn can be tested, and drawing itself changes nothing.
/// </summary>
public sealed class RenderStep
{
    private readonly GameHost m_host;
    private readonly List<MeshRenderer> m_opaque = new();
    private readonly List<MeshRenderer> m_transparent = new();
    private readonly List<TrailRenderer> m_trails = new();
    private readonly List<ParticleSystem> m_particles = new();
    private readonly WorldDrawList m_world;
    private Camera? m_camera;
    private bool m_built = true;
    // Counts the passes that collect what is drawn; a renderer's stamps say which pass saw it.
    private int m_pass;

    internal RenderStep(GameHost host)
    {
        m_host = host;
        m_world = new WorldDrawList(EnsureBuilt);
    }

    /// <summary>The world as the last frame left it; a headless run that never reads it only advances its effects.</summary>
    public WorldDrawList World => m_world;

    /// <summary>
    /// Whether anything will look at the world: a run that only counts what happens (a simulated run) turns
    /// it off, and its effects, which nothing in the game reads, stand still.
    /// </summary>
    public bool Watched { get; set; } = true;

    internal void Run()
    {
        if (!Watched) return;
        m_camera = Collect();
        var now = m_host.TimeState.time;
        var realNow = m_host.TimeState.unscaledTime;
        foreach (var p in m_particles) p.Simulate(p.useUnscaledTime ? realNow : now);
        foreach (var t in m_trails) t.Sample(now);
        m_built = false;
    }

    private void EnsureBuilt()
    {
        if (m_built) return;
        m_built = true;
        if (m_camera == null)
        {
            m_world.Clear();
            return;
        }
        var eye = m_camera.transform.position;
        m_world.Begin(ViewOf(m_camera, eye));
        // Overlays drawn with their base are marked first, as one may come before its base in scene order;
        // an overlay is drawn with one base only.
        foreach (var r in m_opaque)
        {
            r.m_drawnWith = LaidOver(r) is { } over && over.m_laidOverIn != m_pass ? over : null;
            if (r.m_drawnWith != null) r.m_drawnWith.m_laidOverIn = m_pass;
        }
        foreach (var r in m_opaque)
            if (r.m_laidOverIn != m_pass) m_world.AddMesh(r, transparent: false, eye, r.m_drawnWith);
        var firstTransparent = m_world.MeshCount;
        foreach (var r in m_transparent) m_world.AddMesh(r, transparent: true, eye);
        m_world.SortTransparent(firstTransparent);
        var now = m_host.TimeState.time;
        foreach (var t in m_trails) m_world.AddTrail(t, now, eye);
        foreach (var p in m_particles) m_world.AddParticles(p);
    }

    /// <summary>
    /// The overlay that can be drawn with <paramref name="r"/>: both unlit opaque quads drawn this frame, the
    /// overlay with no overlay of its own, lying on the base: the same rectangle moved only along its facing.
    /// Otherwise none, and each is drawn on its own.
    /// </summary>
    private MeshRenderer? LaidOver(MeshRenderer r)
    {
        if (r.overlay is not { } o || o == r || o.overlay != null || o.m_opaqueIn != m_pass) return null;
        if (r.mesh != MeshKind.Quad || o.mesh != MeshKind.Quad || !r.material.unlit || !o.material.unlit) return null;
        var a = r.transform.localToWorldMatrix;
        var b = o.transform.localToWorldMatrix;
        var ax = new System.Numerics.Vector3(a.M11, a.M12, a.M13);
        var ay = new System.Numerics.Vector3(a.M21, a.M22, a.M23);
        var bx = new System.Numerics.Vector3(b.M11, b.M12, b.M13);
        var by = new System.Numerics.Vector3(b.M21, b.M22, b.M23);
        var offset = b.Translation - a.Translation;
        const float Tolerance = 1e-4f;
        var same = (ax - bx).LengthSquared() <= Tolerance * Tolerance * ax.LengthSquared()
            && (ay - by).LengthSquared() <= Tolerance * Tolerance * ay.LengthSquared();
        var along = MathF.Abs(System.Numerics.Vector3.Dot(offset, ax)) <= Tolerance * ax.LengthSquared()
            && MathF.Abs(System.Numerics.Vector3.Dot(offset, ay)) <= Tolerance * ay.LengthSquared();
        return same && along ? o : null;
    }

    private WorldView ViewOf(Camera camera, System.Numerics.Vector3 eye)
    {
        var screen = m_host.Screen;
        var aspect = screen.width / (float)Math.Max(1, screen.height);
        var t = camera.transform;
        return new WorldView(eye, t.right, t.up, camera.ViewMatrix, camera.ProjectionMatrix(aspect), camera.backgroundColor);
    }

    /// <summary>
    /// Sorts the visible renderers of every loaded scene by kind, and finds the camera the world is seen
    /// through: the first enabled one of the latest scene that has one.
    /// </summary>
    private Camera? Collect()
    {
        m_pass++;
        m_opaque.Clear();
        m_transparent.Clear();
        m_trails.Clear();
        m_particles.Clear();
        Camera? camera = null;
        var scenes = m_host.Scenes.Loaded;
        for (var i = 0; i < scenes.Count; i++)
        {
            Camera? sceneCamera = null;
            var roots = scenes[i].m_roots;
            for (var r = 0; r < roots.Count; r++)
                if (!roots[r].m_destroyed) Visit(roots[r], ref sceneCamera);
            if (sceneCamera != null) camera = sceneCamera;
        }
        return camera;
    }

    private void Visit(GameObject go, ref Camera? camera)
    {
        if (!go.m_activeSelf) return;
        var components = go.m_components;
        for (var i = 0; i < components.Count; i++)
        {
            // The kinds that are drawn are sealed: testing for each is a compare, where a test for any
            // renderer would be a call for every component of every object on every frame.
            switch (components[i])
            {
                case { m_destroyed: true }:
                    break;
                case Camera c when camera == null && c.enabled:
                    camera = c;
                    break;
                // The walk skips inactive branches, so an enabled renderer met here is visible.
                case MeshRenderer m when m.enabled && !m.m_pendingDestroy:
                    if (m.material.color.a < 0.999f) m_transparent.Add(m);
                    else
                    {
                        m.m_opaqueIn = m_pass;
                        m_opaque.Add(m);
                    }
                    break;
                case TrailRenderer t when t.enabled && !t.m_pendingDestroy:
                    m_trails.Add(t);
                    break;
                case ParticleSystem p when p.enabled && !p.m_pendingDestroy:
                    m_particles.Add(p);
                    break;
            }
        }
        var children = go.transform.m_children;
        for (var i = 0; i < children.Count; i++) Visit(children[i].gameObject, ref camera);
    }
}
