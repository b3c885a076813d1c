/*
 * Follows single paint drops through the game scene: from launch over the table to the paddle
 * line, past it when missed, or to the canvas when hit. Launch queues a note and a flight time for
 * the Launcher component, steps the host until the spawner's count rises and returns the new drop
 * with its launch time. The tests then step the clock to a chosen moment and compare times,
 * positions and splashes with values worked out from the flight time and the scene's end point.
 */
using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Game.Scenes;
using Canvasbeat.Game.Tests.Scenes;

namespace Canvasbeat.Game.Tests.Play;

/// <summary>Drops launched straight through the spawner of the game scene, on the stepped clock.</summary>
public class FlightTests
{
    /// <summary>
    /// A song with no onsets, so the only drops in the scene are those a test launches.
    /// </summary>
    private static GameSceneFixture Scene() => GameSceneFixture.WithSongs(FixtureSongs.Evenly("Quiet", 0, 0, 1));

    /// <summary>Launches inside a fixed step, as the scheduler does.</summary>
    private sealed class Launcher : MonoBehaviour
    {
        public readonly Queue<(float note, float flight)> pending = new();
        public PaintingDropsSpawner? spawner;
        protected override void FixedUpdate()
        {
            while (pending.TryDequeue(out var l)) spawner!.SpawnPaintDropAtSpawner(l.note, l.flight);
        }
    }

    private static (PaintDrop drop, double launchedAt) Launch(GameSceneFixture s, float note, float flight)
    {
        // One launcher serves all launches of a test; it is created at the first.
        var launcher = EngineObject.FindObjectOfType<Launcher>() ?? new GameObject("Launcher").AddComponent<Launcher>();
        launcher.spawner = s.Spawner;
        var before = s.Spawner.numberOfSpawnedPaints;
        launcher.pending.Enqueue((note, flight));
        while (s.Spawner.numberOfSpawnedPaints == before) s.Step();
        var drop = s.Drops.Last();
        // Time is counted from the launch time the drop itself recorded, not from the host's time
        // after the step that launched it.
        return (drop, drop.movingLogic!.launchTime);
    }

    [Fact]
    public void ADropReachesThePaddleLineExactlyItsFlightTimeAfterLaunch()
    {
        using var s = Scene();
        var arrivals = new List<double>();
        var positions = new List<Vector3>();
        s.Watcher.DropReachedPaddleLine += m => { arrivals.Add(s.Host.TimeState.time); positions.Add(m.transform.position); };
        var (drop, launchedAt) = Launch(s, 6, 2.29f);
        var mover = drop.movingLogic!;

        // Step 1 takes 70 %: the drop is over the table bounce until 1.603 s after launch.
        s.Host.StepUntil(() => mover.animTime < 2f, 3);
        Assert.InRange(s.Host.TimeState.time - launchedAt, 1.603, 1.603 + GameSceneFixture.Frame);
        // The second stage has the other 30 %: 2.29 × 0.3 = 0.687 s. Falling below 2 is therefore
        // the sign that the first stage is over.
        Assert.Equal(2.29f * 0.3f, mover.animTime, 4);

        s.Host.StepUntil(() => arrivals.Count > 0, 3);
        Assert.InRange(arrivals[0] - launchedAt, 2.29, 2.29 + GameSceneFixture.Frame);
        // Note 6 is the middle one, without a sideways offset, so the drop arrives straight above
        // the end point, 0.8 higher.
        var e = s.Paths.endMovePoint!.position;
        Assert.True(Vector3.Distance(positions[0], e + new Vector3(0, 0.8f, 0)) < 1e-3f, positions[0].ToString());
        Assert.Empty(s.Host.Exceptions);
    }

    [Fact]
    public void AnUnhitDropEndsPastThePaddleLineWithASplashAndIsRemoved()
    {
        using var s = Scene();
        var (drop, _) = Launch(s, 11, 1f);
        s.Host.StepUntil(() => !drop, 2);
        Assert.False(drop);
        // The end splash is made 2 units along z from where the drop ended: X, past the paddle line.
        var splash = EngineObject.FindObjectsOfType<SplashEffectEnd>().Single().transform.position;
        var e = s.Paths.endMovePoint!.position;
        // Each note lies 0.65 from the next, counted from note 6, so note 11 is 5 × 0.65 = 3.25 to
        // the side. With an end point at X = 0 the splash would be at 1.4 × 0.9 × 3.25 = 4.095.
        var atTable = (11 - 6) * 0.65f + e.X;
        Assert.Equal(e.Z - 8 + 2, splash.Z, 3);
        Assert.Equal(e.Y, splash.Y, 3);
        Assert.Equal(1.4f * (0.9f * atTable + e.X) + e.X, splash.X, 3);
        // A missed drop must leave the cover untouched.
        Assert.Equal(0, s.TransparentCoverPixels());
        // The splash removes itself.
        s.StepSeconds(1.5);
        Assert.Empty(EngineObject.FindObjectsOfType<SplashEffectEnd>());
        Assert.Empty(s.Host.Exceptions);
    }

    /// <summary>
    /// With a flight of 1 s the table is reached at 0.7 s and the paddle line at 1 s, so the three
    /// times fall into the three stages.
    /// </summary>
    [Theory]
    [InlineData(0.5)]  // on the way to the table
    [InlineData(0.8)]  // on the way to the paddle line
    [InlineData(1.1)]  // past the paddle line
    public void AHitSendsTheDropStraightToItsCanvasPointWhereItPaints(double hitAfter)
    {
        using var s = Scene();
        var (drop, launchedAt) = Launch(s, 3, 1f);
        var mover = drop.movingLogic!;
        s.Host.StepUntil(() => s.Host.TimeState.time - launchedAt >= hitAfter, 2);
        var hitAt = s.Host.TimeState.time;
        // Read before the hit is played, because the hit splash is measured from this place.
        var hitPosition = drop.transform.position;

        // The hit is played by hand, without a paddle: the path to the canvas is set, the movement
        // along it started, and then the drop is told to show its flight.
        mover.UpdatePathToCanvas(mover.targetPointOnCanvasPosition);
        mover.MoveTowardsCanvas();
        drop.OnPaintDropStartFlightToCanvas();

        var hitSplash = EngineObject.FindObjectsOfType<SplashEffectEnd>().Single();
        Assert.Equal(hitPosition + new Vector3(0, 0.5f, 3), hitSplash.transform.position);
        Assert.Equal(drop.dropColor, hitSplash.GetComponent<Canvasbeat.Engine.Rendering.ParticleSystem>()!.startColor);
        Assert.Equal(new Vector3(1, 1, 2), drop.paintDropViewManager!.paintDropView!.localScale);
        Assert.False(drop.trailRenderer!.enabled);
        Assert.True(drop.trailMask!.activeSelf);

        // The flight ends 2 units short of the canvas point along z.
        var target = mover.targetPointOnCanvasPosition - new Vector3(0, 0, 2);
        Vector3 last = default;
        // The position is noted at each check while the drop exists, since it can no longer be
        // read once the drop is removed.
        s.Host.StepUntil(() => { if (drop) last = drop.transform.position; return !drop; }, 1);
        Assert.InRange(s.Host.TimeState.time - hitAt, 0.4, 0.4 + 2 * GameSceneFixture.Frame);
        Assert.True(Vector3.Distance(target, last) < 1e-3f);
        Assert.True(s.TransparentCoverPixels() > 0);
        Assert.Equal(1, PaintOnCanvas.splashId);
        // No end bounce was built: the only splashes are the hit's and the arrival's.
        Assert.Equal(2, EngineObject.FindObjectsOfType<SplashEffectEnd>().Count);
        Assert.Empty(s.Host.Exceptions);
    }

    [Fact]
    public void StoppingOneDropsMovementsLeavesAnothersRunning()
    {
        using var s = Scene();
        var (a, _) = Launch(s, 2, 1f);
        var (b, _) = Launch(s, 9, 1f);
        a.movingLogic!.stopBall();
        var stoppedAt = a.transform.position;
        // It splashes where it stopped, in its colour.
        Assert.Equal(stoppedAt, EngineObject.FindObjectsOfType<SplashEffectEnd>().Single().transform.position);
        s.StepSeconds(0.3);
        Assert.Equal(stoppedAt, a.transform.position);
        // Each drop has its own animation id, which keeps a stop from reaching another drop's
        // movements.
        Assert.NotEqual(a.movingLogic.ballAnimationId, b.movingLogic!.ballAnimationId);
        s.Host.StepUntil(() => !b, 2);
        Assert.False(b);
        // Stopping halts a drop but does not remove it, whereas the other one runs to its end and
        // disappears.
        Assert.True(a);
        Assert.Contains(s.Host.Log.Lines, l => l.Contains("stopBall"));
    }
}
