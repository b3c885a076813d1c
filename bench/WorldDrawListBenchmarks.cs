/*
 * Measures the effects and draw list of a scene full of moving drops, without running whole
 * frames. Setup builds a camera, a table and the drops, then runs the benchmark body itself until
 * the effects are steady, and checks the list before any timing. Both benchmarks share Advance, so
 * the difference between them is the cost of building the list.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Engine.Timing;

namespace Canvasbeat.Bench;

/// <summary>Target: the render step of a frame with 30 drops in flight (mesh, trail, emitting particles) and its world draw list allocate 0 B.</summary>
[MemoryDiagnoser]
public class WorldDrawListBenchmarks
{
    private const int Drops = 30;
    private GameHost m_host = null!;
    private readonly List<Transform> m_drops = new();

    [GlobalSetup]
    public void Setup()
    {
        m_host = new GameHost(new SteppedClock());
        new GameObject("Camera").AddComponent<Camera>().transform.position = new Vector3(0, 3, -8);
        new GameObject("Table").AddComponent<MeshRenderer>().transform.localScale = new Vector3(6, 0.2f, 12);
        for (var i = 0; i < Drops; i++) m_drops.Add(Drop(i));
        m_host.Frame();
        // Long enough for every trail and particle list to reach its steady length.
        for (var i = 0; i < 120; i++) RenderFrame();
        var world = m_host.Rendering.World;
        // Each drop has a body and a glow mesh, and the table adds one: 61 meshes. At 50 particles
        // a second living 0.4 s, a drop holds about 20, so the floor of 10 leaves room.
        if (world.Ribbons.Length != Drops || world.Particles.Length < Drops * 10 || world.Meshes.Length != 2 * Drops + 1)
            throw new InvalidOperationException($"Not the scene meant: {world.Meshes.Length} meshes, {world.Ribbons.Length} ribbons, {world.Particles.Length} particles.");
    }

    private static Transform Drop(int i)
    {
        var root = new GameObject("Drop" + i);
        var body = root.CreateChild("Body").AddComponent<MeshRenderer>();
        body.mesh = MeshKind.Sphere;
        // The float cast matters: integer division would give 0 for every drop. Drop 15 gets (0.5,
        // 0.5, 0.5).
        body.material = new Material(new Color(i / (float)Drops, 0.5f, 1 - i / (float)Drops));
        var trail = root.CreateChild("Trail").AddComponent<TrailRenderer>();
        trail.time = 0.35f;
        var particles = root.CreateChild("Particles").AddComponent<ParticleSystem>();
        // No burst, so particles come from the steady emission alone and their number levels off.
        particles.burstCount = 0;
        particles.emissionRate = 50;
        particles.startLifetime = 0.4f;
        var glow = root.CreateChild("Glow").AddComponent<MeshRenderer>();
        glow.material = new Material(new Color(1, 1, 1, 0.35f)) { unlit = true };
        return root.transform;
    }

    [Benchmark]
    public void RenderFrame()
    {
        Advance();
        _ = m_host.Rendering.World.View; // the first read builds the list
    }

    /// <summary>A headless frame's share: the effects advance, nobody reads the list.</summary>
    [Benchmark]
    public void AdvanceWithoutDrawing() => Advance();

    private void Advance()
    {
        var t = m_host.TimeState;
        // Time is moved by hand because neither the clock nor Frame runs here.
        t.time += 1.0 / 60;
        for (var i = 0; i < m_drops.Count; i++)
        {
            // The 0.7 offset spreads the drops along the path. X stays within 3 of the centre, Y
            // between 1 and 2, and Z climbs from 0 towards 12, then jumps back about every 3.1 s
            // (4 / 1.3).
            var phase = (float)t.time * 1.3f + i * 0.7f;
            m_drops[i].localPosition = new Vector3(MathF.Sin(phase) * 3, 1 + MathF.Abs(MathF.Cos(phase * 2)), (phase % 4) * 3);
        }
        m_host.Rendering.Run();
    }
}
