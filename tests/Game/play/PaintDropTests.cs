/*
 * Checks how PaintingDropsSpawner launches drops and ties them to the canvas: lane, number,
 * reserved paint point, destination and colour. The songs used have no notes, so the drops come
 * only from the Launcher component. Tests queue notes through Spawn, which steps the host and
 * returns the new drops, and then compare these with the state of the shared canvas.
 */
using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Game.Scenes;
using Canvasbeat.Game.Tests.Scenes;

namespace Canvasbeat.Game.Tests.Play;

public class PaintDropTests
{
    /// <summary>Spawns inside a fixed step, as the scheduler does.</summary>
    private sealed class Launcher : MonoBehaviour
    {
        /// <summary>
        /// The queue is emptied within one fixed step, so notes queued together launch together, in
        /// queue order.
        /// </summary>
        public readonly Queue<float> notes = new();
        public PaintingDropsSpawner? spawner;
        protected override void FixedUpdate()
        {
            while (notes.TryDequeue(out var n)) spawner!.SpawnPaintDropAtSpawner(n, 2.3f);
        }
    }

    /// <summary>
    /// Returns only the drops added by this call, by skipping as many as were there before; this
    /// relies on s.Drops listing them in launch order.
    /// </summary>
    private static List<PaintDrop> Spawn(GameSceneFixture s, params float[] notes)
    {
        var launcher = new GameObject("Launcher").AddComponent<Launcher>();
        // The spawner is set before a note is queued, so FixedUpdate does not reach it while it is
        // null.
        launcher.spawner = s.Spawner;
        foreach (var n in notes) launcher.notes.Enqueue(n);
        var before = s.Drops.Count;
        s.Step(2);
        return s.Drops.Skip(before).ToList();
    }

    [Fact]
    public void DropsStartInTheLaneOfTheirNoteNumberedInLaunchOrder()
    {
        using var s = GameSceneFixture.WithSongs(FixtureSongs.Evenly("Quiet", 0, 0, 1));
        var drops = Spawn(s, 6, 0, 11);
        Assert.Equal([0, 1, 2], drops.Select(d => d.paintId));
        Assert.Equal(["PaintDrop(Clone)0", "PaintDrop(Clone)1", "PaintDrop(Clone)2"], drops.Select(d => d.gameObject.name));
        Assert.Equal("PaintMoveAnimationPaintDrop(Clone)1", drops[1].movingLogic!.ballAnimationId);
        // Lanes start 0.3 apart around note 6: note 0 gives (0 - 6) x 0.3 = -1.8 and note 11 gives
        // (11 - 6) x 0.3 = 1.5.
        Assert.Equal([0f, -1.8f, 1.5f], drops.Select(d => MathF.Round(d.movingLogic!.startingPosition.X - s.Spawner.paintDropsParent!.position.X, 4)));

        // Clearing removes them before they paint, splash or finish; the numbering goes on, and the
        // canvas points they reserved are not given back.
        var pointsLeft = s.Canvas.paintPositionsExternal.Count + s.Canvas.paintPositionsInternal.Count;
        s.Spawner.ClearAllTheBalls();
        // Three seconds outlast the 2.3 passed at launch, so a drop that had survived the clearing
        // would have left its mark by now.
        s.StepSeconds(3);
        Assert.Empty(s.Drops);
        Assert.Empty(EngineObject.FindObjectsOfType<SplashEffectEnd>());
        Assert.Equal(0, s.TransparentCoverPixels());
        Assert.Equal(pointsLeft, s.Canvas.paintPositionsExternal.Count + s.Canvas.paintPositionsInternal.Count);
        Assert.Equal(3, Spawn(s, 4).Single().paintId);
        Assert.Empty(s.Host.Exceptions);
    }

    [Fact]
    public void ADropReservesItsCanvasPointAndWearsThePicturesColourThere()
    {
        using var s = GameSceneFixture.WithSongs(FixtureSongs.Evenly("Quiet", 0, 0, 1));
        var handedBefore = s.Canvas.paintPositionsExternal.Count + s.Canvas.paintPositionsInternal.Count;
        var drop = Spawn(s, 5).Single();
        var mover = drop.movingLogic!;
        Assert.Equal(handedBefore - 1, s.Canvas.paintPositionsExternal.Count + s.Canvas.paintPositionsInternal.Count);
        // The canvas keeps the point it handed out last, which is this drop's because only one was
        // launched.
        Assert.Equal(s.Canvas.paintPosition, mover.targetBlobPosition);
        Assert.Equal(s.Canvas.CoverPixelToWorld(mover.targetBlobPosition), drop.destination);
        Assert.Equal(drop.destination, mover.targetPointOnCanvasPosition);
        Assert.Equal(drop.destination, mover.canvasWaypoint);

        // The picture has twice the cover's resolution: cover pixel (100, 42) is looked up at
        // picture pixel (200, 84). Points on the far rim would fall just outside, hence the caps
        // below.
        var expected = ((int)mover.targetBlobPosition.X * 2, (int)mover.targetBlobPosition.Y * 2);
        Assert.Equal(Math.Min(expected.Item1, 519), FixtureSongs.PixelOf(drop.dropColor).x);
        Assert.Equal(Math.Min(expected.Item2, 335), FixtureSongs.PixelOf(drop.dropColor).y);
        var body = drop.paintDropViewManager!;
        Assert.Equal(drop.dropColor, body.objRenderer!.material.color);
        Assert.All(body.particles, p => Assert.Equal(drop.dropColor, p.startColor));
        Assert.Equal(drop.dropColor, drop.trailRenderer!.material.GetColor("_Color"));
        // Each copy has its own material, so drops keep their own colours.
        Assert.NotSame(body.objRenderer.material, s.Spawner.paintDrop!.GetComponentInChildren<MeshRenderer>()!.material);
        Assert.Equal("paint", body.gameObject.tag);
        Assert.Same(drop.gameObject.GetComponent<ParticleSystem>(), drop.splashEfect);
    }
}
