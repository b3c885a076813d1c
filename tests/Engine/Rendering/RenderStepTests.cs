/*
 * Steps a test host frame by frame and checks what the rendering step leaves in its world: view,
 * meshes, particles and trail ribbons. Each test builds a scene with the two helpers, steps the
 * host so the draw list is rebuilt, and then reads the list or the components. A step with no
 * explicit length counts as 1/60 s, which the expected ages and fades rely on. Time scale, screen
 * size and scene seed are set on the host before the steps they are meant to affect.
 */
using System.Numerics;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Engine.Scenes;

// In the root test namespace: a Tests.Rendering namespace would hide the engine's Rendering from the other tests.
namespace Canvasbeat.Engine.Tests;

public class RenderStepTests
{
    /// <summary>
    /// A test needs an enabled camera to get a draw list, since without one the view is null and no
    /// meshes are listed. The fixed black background gives the view check a known colour.
    /// </summary>
    private static Camera AddCamera(Vector3 position)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.transform.position = position;
        camera.backgroundColor = Color.black;
        return camera;
    }

    /// <summary>
    /// The position is local, so with a parent it is an offset from that parent. Each renderer gets
    /// a new material, so a test can change one mesh's texture or lighting without touching
    /// another's.
    /// </summary>
    private static MeshRenderer AddMesh(string name, MeshKind kind, Vector3 position, Color color, Transform? parent = null)
    {
        var go = parent == null ? new GameObject(name) : parent.gameObject.CreateChild(name);
        go.transform.localPosition = position;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = kind;
        r.material = new Material(color);
        return r;
    }

    [Fact]
    public void ParticlesAndTrailsAdvanceOnGameTimeAndStandStillAtTimeScaleZero()
    {
        using var host = TestHost.Create();
        AddCamera(new Vector3(0, 0, -5));
        var sparks = new GameObject("Sparks").AddComponent<ParticleSystem>();
        sparks.burstCount = 10;
        // Ten seconds outlasts the steps in this test, so the count of ten particles holds to the
        // end and a missing one cannot be blamed on expiry.
        sparks.startLifetime = 10;
        var mover = new GameObject("Mover");
        var trail = mover.AddComponent<TrailRenderer>();
        trail.time = 0.5f;

        host.Step();
        // The first step throws the burst, so its time is the birth time from which the particles'
        // ages are measured.
        var burstAt = host.TimeState.time;
        for (var i = 0; i < 5; i++)
        {
            mover.transform.position += new Vector3(0.1f, 0, 0);
            host.Step();
        }
        host.TimeState.timeScale = 0.5f;
        host.Step(10);
        // Ages follow game time: 5 frames at full speed and 10 at half.
        Assert.All(sparks.particles, p => Assert.Equal(host.TimeState.time - burstAt, p.Age, 4));
        // 5/60 at full speed plus 10 × 0.5/60 at half speed is 10/60, about 0.167 s of game time
        // over fifteen frames.
        Assert.Equal(5.0 / 60 + 10 * 0.5 / 60, host.TimeState.time - burstAt, 6);
        // The mover stopped before the ten half-speed frames, so the newest trail point dates from
        // the last full-speed frame, 10 × 0.5/60 s ago. Resting adds no points.
        Assert.Equal(host.TimeState.time - 10 * 0.5 / 60, trail.points[^1].At, 6);
        var world = host.Rendering.World;
        Assert.Equal(10, world.Particles.Length);
        // Each trail point gives one ribbon vertex, which carries both its left and right edge.
        Assert.Equal(trail.points.Count, world.VerticesOf(Assert.Single(world.Ribbons.ToArray())).Length);

        // Paused for two seconds of real time: nothing moves, fades or expires.
        host.TimeState.timeScale = 0;
        // Arrays are taken before the pause so that the comparison is with the state at that
        // moment and not with a live view of the list.
        var particles = world.Particles.ToArray();
        var points = trail.points.ToArray();
        host.Step(120);
        Assert.Equal(particles, host.Rendering.World.Particles.ToArray());
        Assert.Equal(points, trail.points.ToArray());

        host.TimeState.timeScale = 1;
        host.Step();
        Assert.NotEqual(particles.Select(p => p.Position), host.Rendering.World.Particles.ToArray().Select(p => p.Position));
        // With the step before it this makes 61 frames, just over one second, twice the trail's
        // 0.5 s.
        host.Step(60);
        // The resting trail has let its old points go: one recent point is left, too short to draw.
        Assert.InRange(host.TimeState.time - Assert.Single(trail.points).At, 0, trail.time);
        Assert.True(host.Rendering.World.Ribbons.IsEmpty);
    }

    /// <summary>
    /// Both sizes are narrower than 9:16 (0.5625): 360/900 is 0.4 and 200/600 is about 0.33, so the
    /// minimum aspect applies in each case.
    /// </summary>
    [Theory]
    [InlineData(360, 900)]
    [InlineData(200, 600)]
    public void ACameraWithAMinimumAspectKeepsItsSidesOnANarrowerScreen(int width, int height)
    {
        using var host = TestHost.Create();
        var camera = AddCamera(new Vector3(0, 0, -10));
        camera.minAspect = 9f / 16;
        // The point at the right edge of a 9:16 screen's view, 10 ahead.
        var edge = new Vector3(10 * MathF.Tan(camera.fieldOfView * MathF.PI / 360f) * 9 / 16, 0, 0);
        host.Screen.width = 540;
        host.Screen.height = 960;
        // At exactly 9:16 the chosen point falls on the right edge, x = 540. This proves the point
        // is placed correctly before the narrower screens are tried.
        Assert.Equal(540, camera.WorldToScreenPoint(edge).X, 2);

        host.Screen.width = width;
        host.Screen.height = height;
        // The same point must still land on the right edge, at x = 360 or 200, which means the
        // vertical view has widened to keep the sides.
        Assert.Equal(width, camera.WorldToScreenPoint(edge).X, 2);
        // Wider than the minimum the view is as it was: the height keeps the field of view.
        host.Screen.width = 1280;
        host.Screen.height = 720;
        // 1280/720 is about 1.78, above the minimum, so the camera's own field of view comes back
        // unchanged.
        Assert.Equal(camera.fieldOfView, camera.FieldOfViewFor(1280f / 720));
    }

    [Fact]
    public void ParticlesOnRealTimeGoOnWhileTheGameStandsStill()
    {
        using var host = TestHost.Create();
        AddCamera(new Vector3(0, 0, -5));
        var pieces = new GameObject("Pieces").AddComponent<ParticleSystem>();
        pieces.useUnscaledTime = true;
        pieces.burstCount = 5;
        pieces.startLifetime = 1;
        host.Step();
        var start = pieces.particles.Select(p => p.Position).ToArray();

        host.TimeState.timeScale = 0;
        host.Step(30);
        // Thirty frames of 1/60 s give an age of 0.5 s although game time has not moved. The
        // particles were born in the step before the pause, at age zero.
        Assert.All(pieces.particles, p => Assert.Equal(30.0 / 60, p.Age, 4));
        Assert.NotEqual(start, pieces.particles.Select(p => p.Position));
        // Their lifetime runs out on real time too.
        host.Step(42);
        // 30 + 42 frames are 1.2 s of real time, past the one-second lifetime.
        Assert.Empty(pieces.particles);
    }

    /// <summary>
    /// Holds array copies of the draw list, so it outlives the host that made it. Record equality
    /// compares arrays by reference, so the test compares them one by one, element by element.
    /// </summary>
    private sealed record RunResult(ParticleDraw[] Particles, MeshDraw[] Meshes, TrailVertex[] Ribbon, bool CopiesDiffer);

    /// <summary>Two copies of one spark template side by side and a moving trail, for a third of a second.</summary>
    private static RunResult RunSparks(int seed)
    {
        using var host = TestHost.Create();
        // The seed is set before the copies are made and stepped, so that their particle streams
        // can depend on it.
        host.Scenes.ActiveScene.seed = seed;
        AddCamera(new Vector3(0, 1, -5));
        var template = GameObject.CreateTemplate("Spark");
        var system = template.AddComponent<ParticleSystem>();
        system.burstCount = 6;
        system.emissionRate = 30;
        // Two seconds is longer than the 20 frames of the run, so no particle expires and the list
        // holds all that were thrown.
        system.startLifetime = 2;
        template.AddComponent<MeshRenderer>().mesh = MeshKind.Sphere;
        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template);
        var trail = new GameObject("Trail").AddComponent<TrailRenderer>();
        for (var i = 0; i < 20; i++)
        {
            // The path is computed from the frame index alone, so two runs feed the trail
            // identical positions.
            trail.transform.position = new Vector3(MathF.Sin(i * 0.3f), i * 0.05f, 0);
            host.Step();
        }
        var world = host.Rendering.World;
        // Neither copy is given a position of its own, so differing particle positions point to
        // separate random streams and not to separate places.
        var copiesDiffer = !a.GetComponent<ParticleSystem>()!.particles.Select(p => p.Position)
            .SequenceEqual(b.GetComponent<ParticleSystem>()!.particles.Select(p => p.Position));
        return new RunResult(world.Particles.ToArray(), world.Meshes.ToArray(),
            world.VerticesOf(world.Ribbons[0]).ToArray(), copiesDiffer);
    }

    [Fact]
    public void TwoRunsOfTheSameSceneSeedDrawTheSameList()
    {
        // Each call builds and disposes its own host, so equal results cannot come from state
        // shared through one host.
        var first = RunSparks(42);
        var second = RunSparks(42);
        Assert.NotEmpty(first.Particles);
        Assert.Equal(first.Particles, second.Particles);
        Assert.Equal(first.Meshes, second.Meshes);
        Assert.Equal(first.Ribbon, second.Ribbon);
        // Each copy draws its own stream, and the seed is what decides them.
        Assert.True(first.CopiesDiffer, "two copies of one template threw the same particles");
        // A different seed has to change the particles; otherwise the equalities above would also
        // pass with the seed ignored.
        Assert.NotEqual(first.Particles, RunSparks(43).Particles);
    }

    [Fact]
    public void TheDrawListHoldsTheVisibleWorldInDrawingOrder()
    {
        using var host = TestHost.Create();
        // 800 by 400 gives the aspect of 2 that is passed to the projection matrix below.
        host.Screen.width = 800;
        host.Screen.height = 400;
        var camera = AddCamera(new Vector3(0, 0, -5));
        var red = new Color(1, 0, 0);
        var glass = new Color(0, 0, 1, 0.5f);
        var parent = new GameObject("Parent");
        parent.transform.position = new Vector3(0, 2, 0);
        // The local offset (1, 0, 0) under a parent at (0, 2, 0) gives the world position (1, 2,
        // 0) expected in the list.
        AddMesh("Box", MeshKind.Box, new Vector3(1, 0, 0), red, parent.transform);
        var picture = new Texture2D(2, 2);
        // The nearer quad is made first, 4 units from the eye against 8 for the far one, so
        // creation order would give the wrong answer and the test needs a real sort by distance.
        AddMesh("Near", MeshKind.Quad, new Vector3(0, 0, -1), glass).material.mainTexture = picture;
        AddMesh("Far", MeshKind.Quad, new Vector3(0, 0, 3), glass).material.unlit = true;
        // An inactive object and a disabled renderer are two separate ways to be left out; neither
        // sphere may appear in the list.
        AddMesh("Hidden", MeshKind.Sphere, Vector3.Zero, red).gameObject.SetActive(false);
        AddMesh("Switched off", MeshKind.Sphere, Vector3.Zero, red).enabled = false;
        var sparks = new GameObject("Sparks").AddComponent<ParticleSystem>();
        sparks.transform.position = new Vector3(0, -1, 0);
        sparks.burstCount = 3;
        sparks.startColor = red;
        var trail = new GameObject("Trail").AddComponent<TrailRenderer>();
        trail.material = new Material(Color.white);

        // The first step records a trail point at the origin and the second one at (1, 0, 0), the
        // two points a ribbon needs.
        host.Step();
        trail.transform.position = new Vector3(1, 0, 0);
        host.Step();
        var world = host.Rendering.World;

        var view = world.View!.Value;
        Assert.Equal((new Vector3(0, 0, -5), Color.black), (view.Eye, view.Background));
        Assert.Equal((camera.ViewMatrix, camera.ProjectionMatrix(2f)), (view.View, view.Projection));
        // Opaque first, then the transparent ones farthest first.
        Assert.Equal([(MeshKind.Box, red, false, null, false, new Vector3(1, 2, 0)),
                      (MeshKind.Quad, glass, true, null, true, new Vector3(0, 0, 3)),
                      (MeshKind.Quad, glass, true, picture, false, new Vector3(0, 0, -1))],
            world.Meshes.ToArray().Select(m => (m.Mesh, m.Color, m.Transparent, m.Texture, m.Unlit, m.Model.Translation)));
        Assert.Equal(3, world.Particles.Length);
        Assert.All(world.Particles.ToArray(), p => Assert.Equal((red.r, red.g, red.b), (p.Color.r, p.Color.g, p.Color.b)));
        // The ribbon goes through the trail's two points, facing the eye: its edges straddle each point.
        var ribbon = world.VerticesOf(Assert.Single(world.Ribbons.ToArray())).ToArray();
        // Left and right lie equally far from the trail point, so their midpoint gives the point
        // back.
        Assert.Equal([Vector3.Zero, new Vector3(1, 0, 0)], ribbon.Select(v => (v.Left + v.Right) / 2));
        // The older point has faded by one frame of the trail's 0.3 s.
        Assert.Equal(1 - 1 / 60f / 0.3f, ribbon[0].Color.a, 4);
        Assert.Equal(1f, ribbon[1].Color.a);

        // A later scene's camera wins; with no camera enabled nothing is drawn.
        host.Scenes.Registry.Register("Overlay", _ => AddCamera(new Vector3(0, 3, -5)));
        host.Scenes.LoadSceneAsync("Overlay", LoadSceneMode.Additive);
        // The load is asynchronous, so the host is stepped past the request before the new camera
        // is looked for.
        host.Step(2);
        Assert.Equal(new Vector3(0, 3, -5), host.Rendering.World.View!.Value.Eye);
        foreach (var c in EngineObject.FindObjectsOfType<Camera>()) c.enabled = false;
        host.Step();
        Assert.Null(host.Rendering.World.View);
        Assert.True(host.Rendering.World.Meshes.IsEmpty);
    }
    /// <summary>
    /// Starts from a cover quad just in front of an equal picture quad, both opaque, unlit and
    /// textured, and breaks one condition per case. Creation order must not matter; visibility,
    /// size, position, opacity and lighting must.
    /// </summary>
    [Theory]
    [InlineData("lying on", true)]
    [InlineData("made before its base", true)]
    [InlineData("hidden", false)]
    [InlineData("switched off", false)]
    [InlineData("base grown", false)]
    [InlineData("moved aside", false)]
    [InlineData("see-through", false)]
    [InlineData("lit", false)]
    public void AnOverlayLyingOnItsBaseIsDrawnWithItAndOnItsOwnOtherwise(string overlayIs, bool together)
    {
        using var host = TestHost.Create();
        AddCamera(new Vector3(0, 0, -5));
        var picture = new Texture2D(2, 2, "picture");
        var cover = new Texture2D(2, 2, "cover");
        // Both quads share size, colour and lighting and differ in depth and texture, so the base
        // case meets the conditions for drawing them together.
        MeshRenderer Quad(string name, float z, Texture2D texture)
        {
            var r = AddMesh(name, MeshKind.Quad, new Vector3(0, 1, z), Color.white);
            r.transform.localScale = new Vector3(4, 3, 1);
            r.material.unlit = true;
            r.material.mainTexture = texture;
            return r;
        }
        // Here the cover comes before the picture in scene order; in the other cases the line
        // after the picture makes it.
        MeshRenderer? over = overlayIs == "made before its base" ? Quad("Cover", -0.1f, cover) : null;
        var under = Quad("Picture", 0, picture);
        over ??= Quad("Cover", -0.1f, cover);
        under.overlay = over;
        AddMesh("Box", MeshKind.Box, new Vector3(2, 0, 0), Color.black);
        switch (overlayIs)
        {
            case "hidden": over.gameObject.SetActive(false); break;
            case "switched off": over.enabled = false; break;
            // The cover still fits inside the larger base, yet the two are drawn apart: lying
            // within it is not enough, the sizes have to match.
            case "base grown": under.transform.localScale = new Vector3(4.2f, 3.1f, 1); break;
            case "moved aside": over.transform.localPosition += new Vector3(0.5f, 0, 0); break;
            case "see-through": over.material.color = new Color(1, 1, 1, 0.5f); break;
            case "lit": over.material.unlit = false; break;
        }
        host.Step();

        var drawn = host.Rendering.World.Meshes.ToArray();
        var shown = overlayIs is "hidden" or "switched off" ? 0 : 1;
        // The box is one entry. Joined quads add one more, as does the picture alone when the
        // cover is not shown, giving 2; a cover drawn separately makes 3.
        Assert.Equal(together || shown == 0 ? 2 : 3, drawn.Length);
        var first = drawn.First(m => m.Texture == picture);
        if (together)
        {
            // Drawn where the base stands in scene order, with the overlay at its own place in front.
            Assert.Equal(0, Array.IndexOf(drawn, first));
            // The overlay's own matrix, colour and texture travel inside the base's entry, so it
            // keeps its place at z = -0.1.
            Assert.Equal(new MeshOverlay(over.transform.localToWorldMatrix, Color.white, cover), first.Over);
        }
        else
        {
            Assert.Null(first.Over);
            // Guards against the cover vanishing or being drawn twice when it is not joined: one
            // entry if shown, none if hidden or switched off.
            Assert.Equal(shown, drawn.Count(m => m.Texture == cover));
        }
    }
}
