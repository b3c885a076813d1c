/*
 * Times two separate costs of the engine loop: a frame that updates many small components, and a
 * physics step with colliders passing through triggers. Each benchmark has its own setup, tied to
 * it by Target, which fills only the host that benchmark uses. Both setups run one frame before
 * anything is timed, so first-frame work stays out of the figures.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Physics;
using Canvasbeat.Engine.Timing;

namespace Canvasbeat.Bench;

/// <summary>Targets: a frame of 1,000 updating components at most 0.2 ms; a fixed step with 50 moving colliders and 4 triggers at most 0.05 ms.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    /// <summary>
    /// The update is a single addition, so the figure mostly reflects the cost of reaching 1,000
    /// components.
    /// </summary>
    private sealed class Spinner : MonoBehaviour
    {
        public float angle;
        protected override void Update() => angle += Time.deltaTime;
    }

    private sealed class Drifter : MonoBehaviour
    {
        public Vector3 velocity;
        protected override void FixedUpdate() => transform.localPosition += velocity * Time.fixedDeltaTime;
    }

    private GameHost m_updateHost = null!;
    private GameHost m_physicsHost = null!;
    private SteppedClock m_clock = null!;
    /// <summary>
    /// Filled by SetupPhysics only; the benchmark moves the drops through these transforms.
    /// </summary>
    private readonly List<Transform> m_drops = new();

    [GlobalSetup(Target = nameof(FrameWith1000Components))]
    public void SetupUpdates()
    {
        m_clock = new SteppedClock();
        m_updateHost = new GameHost(m_clock);
        for (var i = 0; i < 1000; i++) new GameObject("s" + i).AddComponent<Spinner>();
        m_updateHost.Frame();
    }

    [Benchmark]
    public void FrameWith1000Components()
    {
        // A frame shorter than a fixed step, so only the update passes run.
        m_clock.Advance(0.001);
        m_updateHost.Frame();
    }

    [GlobalSetup(Target = nameof(FixedStepWith50CollidersAnd4Triggers))]
    public void SetupPhysics()
    {
        m_physicsHost = new GameHost(new SteppedClock());
        // A fixed seed gives the same drop positions on every run, so results can be compared.
        var random = new Random(1);
        for (var i = 0; i < 4; i++)
        {
            var t = new GameObject("trigger" + i);
            // Centres at x = -4.5, -1.5, 1.5 and 4.5 with boxes 2 wide leave gaps of 1, so a drop,
            // spread over x from -5 to 5, can also pass between triggers.
            t.transform.position = new Vector3(i * 3 - 4.5f, 0, 0);
            var box = t.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(2, 2, 0.5f);
        }
        for (var i = 0; i < 50; i++)
        {
            var d = new GameObject("drop" + i) { tag = "paint" };
            d.transform.position = new Vector3(random.NextSingle() * 10 - 5, random.NextSingle() * 2 - 1, -10);
            d.AddComponent<SphereCollider>().radius = 0.2f;
            d.AddComponent<Drifter>().velocity = new Vector3(0, 0, 5 + random.NextSingle() * 10);
            m_drops.Add(d.transform);
        }
        m_physicsHost.Frame();
    }

    [Benchmark]
    public void FixedStepWith50CollidersAnd4Triggers()
    {
        // Each drop moves back and forth across the trigger line, so enters and exits happen.
        for (var i = 0; i < m_drops.Count; i++)
        {
            var p = m_drops[i].localPosition;
            // A drop climbs from -10 by 0.3 a call, passes 10 after 67 calls and then jumps back
            // to -10. All drops share the same Z, so they reach the triggers together, and most
            // calls see no contact.
            p.Z = p.Z > 10 ? -10 : p.Z + 0.3f;
            m_drops[i].localPosition = p;
        }
        // Stepping physics directly keeps the rest of a frame out of the figure; the loop above is
        // still timed.
        m_physicsHost.Physics.Step();
    }
}
