/*
 * Compares a chase that restarts one tween with the plain way of making a new move tween in each
 * frame. A wandering target moves in Update and two chasers follow it in LateUpdate, one in each
 * manner, so their positions can be compared after a step. A second test checks that an
 * instantiated copy of a chaser follows its own target.
 */
using System.Numerics;
using Canvasbeat.Engine.Tweening;

namespace Canvasbeat.Engine.Tests.Tweening;

public class MoveChaseTests
{
    /// <summary>Chases its target with a lag: a fresh move a frame, or one chase restarted.</summary>
    private sealed class Chaser : MonoBehaviour
    {
        public Transform? target;
        public bool fresh;
        private readonly MoveChase m_chase = new();

        /// <summary>
        /// Runs after the target's Update, so both kinds of chaser aim at the position of the
        /// current frame.
        /// </summary>
        protected override void LateUpdate()
        {
            if (target == null) return;
            if (fresh) transform.TweenMove(target.position, 0.05f);
            else m_chase.Move(transform, target.position, 0.05f);
        }
    }

    private sealed class Wander : MonoBehaviour
    {
        protected override void Update() => transform.position = new Vector3(MathF.Sin(Time.time * 7) * 3, MathF.Cos(Time.time * 3), Time.time);
    }

    [Fact]
    public void ARestartedChaseEndsEachFrameWhereAFreshMoveAFrameWouldWithOneTween()
    {
        using var host = TestHost.Create();
        var target = new GameObject("target").AddComponent<Wander>().transform;
        var fresh = new GameObject("fresh").AddComponent<Chaser>();
        fresh.target = target;
        fresh.fresh = true;
        var chase = new GameObject("chase").AddComponent<Chaser>();
        chase.target = target;
        // Lets the chase make its single tween before the count is read, so the difference taken
        // at the end belongs to the fresh moves.
        host.Step(1);
        var made = host.Tweens.MadeCount;

        // Short frames, a long one that finishes every move, and frames with the game time stopped.
        double[] frames = [1.0 / 60, 1.0 / 144, 0.1, 1.0 / 30, 0, 0, 1.0 / 60];
        for (var i = 0; i < 300; i++)
        {
            var dt = frames[i % frames.Length];
            host.TimeState.timeScale = dt == 0 ? 0 : 1;
            // A zero entry still steps the clock by 1/60 s, but with the time scale at zero, so
            // the chasers run while game time stands still.
            host.Step(1, dt == 0 ? 1.0 / 60 : dt);
            Assert.Equal(fresh.transform.position, chase.transform.position);
        }
        // The fresh moves made a tween each frame (some 300); the chase made its one before.
        Assert.Equal(300, host.Tweens.MadeCount - made);
    }

    [Fact]
    public void ACopyOfATemplateChasesOnItsOwn()
    {
        using var host = TestHost.Create();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        a.position = new Vector3(5, 0, 0);
        b.position = new Vector3(-5, 0, 0);
        var original = new GameObject("chaser").AddComponent<Chaser>();
        original.target = a;
        var copy = EngineObject.Instantiate(original.gameObject).GetComponent<Chaser>()!;
        copy.target = b;

        // Half a second is ten times the 0.05 s move, so both have arrived.
        host.Step(30);

        Assert.True(Vector3.Distance(a.position, original.transform.position) < 1e-3f, $"{original.transform.position}");
        Assert.True(Vector3.Distance(b.position, copy.transform.position) < 1e-3f, $"{copy.transform.position}");
    }
}
