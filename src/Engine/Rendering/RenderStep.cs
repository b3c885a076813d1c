namespace Canvasbeat.Engine.Rendering;

/// <summary>
/// The frame's last step before drawing: advances the visible particles and trails to the frame's game
/// time and builds the <see cref="World"/> draw list the backend draws. It runs headless too, so what
/// would be drawn can be tested, and drawing itself changes nothing.
/// </summary>
public sealed class RenderStep
{
    private readonly GameHost m_host;
    private readonly List<MeshRenderer> m_opaque = new();
    private readonly List<MeshRenderer> m_transparent = new();
    private readonly List<TrailRenderer> m_trails = new();
    private readonly List<ParticleSystem> m_particles = new();

    internal RenderStep(GameHost host) => m_host = host;

    /// <summary>The world as the last frame left it.</summary>
    public WorldDrawList World { get; } = new();

    internal void Run()
    {
        var camera = Collect();
        var now = m_host.TimeState.time;
        foreach (var p in m_particles) p.Simulate(now);
        foreach (var t in m_trails) t.Sample(now);
        if (camera == null)
        {
            World.Clear();
            return;
        }

        var eye = camera.transform.position;
        World.Begin(ViewOf(camera, eye));
        foreach (var r in m_opaque) World.AddMesh(r, transparent: false, eye);
        var firstTransparent = World.MeshCount;
        foreach (var r in m_transparent) World.AddMesh(r, transparent: true, eye);
        World.SortTransparent(firstTransparent);
        foreach (var t in m_trails) World.AddTrail(t, now, eye);
        foreach (var p in m_particles) World.AddParticles(p);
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
            switch (components[i])
            {
                case { m_destroyed: true }:
                    break;
                case Camera c when camera == null && c.enabled:
                    camera = c;
                    break;
                case Renderer r when r.isVisible:
                    Sort(r);
                    break;
            }
        }
        var children = go.transform.m_children;
        for (var i = 0; i < children.Count; i++) Visit(children[i].gameObject, ref camera);
    }

    private void Sort(Renderer r)
    {
        switch (r)
        {
            case MeshRenderer m when m.material.color.a < 0.999f:
                m_transparent.Add(m);
                break;
            case MeshRenderer m:
                m_opaque.Add(m);
                break;
            case TrailRenderer t:
                m_trails.Add(t);
                break;
            case ParticleSystem p:
                m_particles.Add(p);
                break;
        }
    }
}
