/*
 * Checks trigger enter and exit events for a small sphere moving past a thin box, including moves
 * so fast that no step ends inside the box. Setup builds the pair, TriggerLog records the events
 * on the box, and Mover shifts the sphere in each fixed update. Tests with a fast or moved sphere
 * first run one step so that its starting place is known, then change its speed or position and
 * step again.
 */
using System.Numerics;
using Canvasbeat.Engine.Physics;

namespace Canvasbeat.Engine.Tests.Physics;

public class TriggerTests
{
    private sealed class TriggerLog : MonoBehaviour
    {
        public List<string> events = new();
        protected override void OnTriggerEnter(Collider other) => events.Add("enter " + other.tag);
        protected override void OnTriggerExit(Collider other) => events.Add("exit " + other.tag);
    }

    private sealed class Mover : MonoBehaviour
    {
        public Vector3 velocity;
        protected override void FixedUpdate() => transform.position += velocity * Time.fixedDeltaTime;
    }

    private static (TriggerLog log, GameObject drop) Setup(Vector3 velocity)
    {
        var wall = new GameObject("paddle");
        var box = wall.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Centred on the origin, the box reaches 2 units to each side but only from -0.1 to 0.1 in
        // z, the direction of travel.
        box.size = new Vector3(4, 4, 0.2f);
        var log = wall.AddComponent<TriggerLog>();

        var drop = new GameObject("drop") { tag = "paint" };
        drop.transform.position = new Vector3(0, 0, -5);
        drop.AddComponent<SphereCollider>().radius = 0.1f;
        drop.AddComponent<Mover>().velocity = velocity;
        return (log, drop);
    }

    [Fact]
    public void AColliderCrossingATriggerWithinOneStepStillEntersIt()
    {
        using var host = TestHost.Create();
        // 300 units/s: 6 units per step, the trigger is 0.2 deep.
        var (log, drop) = Setup(Vector3.Zero);
        host.Step(1, 0.02); // the shapes are seen once where they start
        drop.GetComponent<Mover>()!.velocity = new Vector3(0, 0, 300);
        // The sphere goes from z = -5 to 1, 7 and 13, so it is never inside the box at the end of
        // a step.
        host.Step(3, 0.02);
        Assert.Equal(["enter paint", "exit paint"], log.events);
    }

    [Fact]
    public void ASlowColliderEntersOnceAndExitsOnce()
    {
        using var host = TestHost.Create();
        var (log, _) = Setup(new Vector3(0, 0, 5));
        // At 0.1 units per step, 150 steps carry the sphere 15 units, from z = -5 to 10, well past
        // the box.
        host.Step(150, 0.02);
        Assert.Equal(["enter paint", "exit paint"], log.events);
    }

    [Fact]
    public void AMissThatPassesBesideTheTriggerReportsNothing()
    {
        using var host = TestHost.Create();
        var (log, drop) = Setup(Vector3.Zero);
        // At x = 5 the sphere of radius 0.1 passes 2.9 units beside the box's edge at x = 2, even
        // though its path crosses the same z.
        drop.transform.position = new Vector3(5, 0, -5);
        host.Step(1, 0.02);
        drop.GetComponent<Mover>()!.velocity = new Vector3(0, 0, 300);
        host.Step(3, 0.02);
        Assert.Empty(log.events);
    }

    private sealed class Spawner : MonoBehaviour
    {
        /// <summary>
        /// Adds a collider while the physics step is still reporting events, which would break a
        /// step that loops directly over a live collection.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) => new GameObject("spark").AddComponent<SphereCollider>();
    }

    [Fact]
    public void ATriggerCallbackThatMakesAColliderDoesNotBreakTheStep()
    {
        using var host = TestHost.Create();
        var (_, drop) = Setup(Vector3.Zero);
        GameObject.Find("paddle")!.AddComponent<Spawner>();
        host.Step(1, 0.02);
        drop.GetComponent<Mover>()!.velocity = new Vector3(0, 0, 300);
        host.Step(3, 0.02);
        Assert.Empty(host.Exceptions);
        // Finding the spark proves that the callback ran; without this, the empty exception list
        // could mean that nothing happened.
        Assert.NotNull(GameObject.Find("spark"));
    }

    [Fact]
    public void AColliderPutSomewhereWithResetMotionDoesNotSweepTheWayThere()
    {
        using var host = TestHost.Create();
        var (log, drop) = Setup(Vector3.Zero);
        host.Step(1, 0.02);
        drop.transform.position = new Vector3(0, 0, 5);
        // The move from z = -5 to 5 leads straight through the box. ResetMotion, called before the
        // next step, drops that path, so no enter or exit is reported.
        drop.GetComponent<SphereCollider>()!.ResetMotion();
        host.Step(2, 0.02);
        Assert.Empty(log.events);
    }
}
