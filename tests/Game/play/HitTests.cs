/*
 * Plays a one-drop song in the game scene and follows what the paddle's trigger does with it.
 * Three results are compared: the drops reported through DropTaken, the progress bar's value and
 * the raw entry count. After the natural hit, the test moves the same drop, then a plain sphere,
 * out of the trigger and back by hand.
 */
using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Physics;
using Canvasbeat.Game.Scenes;
using Canvasbeat.Game.Tests.Scenes;

namespace Canvasbeat.Game.Tests.Play;

/// <summary>The paddle's hit trigger in the game scene.</summary>
public class HitTests
{
    [Fact]
    public void EveryEntryOfAPaintDropCountsAndOtherCollidersOnlyAddToTheEntryCount()
    {
        // One drop in the middle lane, where the paddle rests.
        using var s = GameSceneFixture.ForRuns(FixtureSongs.Evenly("One", 1, 1, 1));
        s.Find<MissShotCather>().GetComponent<Collider>()!.enabled = false;
        var hit = s.Find<GetPaletteColision>();
        var bar = s.Find<ProgresBar>();
        var taken = new List<MoveToDestinationBasedOnPath>();
        hit.DropTaken += taken.Add;
        s.Start("One");
        Assert.True(s.Host.StepUntil(() => taken.Count == 1, 6));
        Assert.Equal(10, bar.mCurrentValue);
        Assert.Equal(1f, hit.countBall);

        // The same drop brought back through the trigger is taken again: the trigger keeps no record.
        var mover = taken[0];
        // The drop's own movement must stop first, or it would overwrite the positions set by
        // hand.
        mover.StopMovingToCurrentDestination();
        var body = mover.GetComponentInChildren<SphereCollider>()!;
        mover.transform.position = hit.transform.position + new Vector3(0, 0, 2);
        body.ResetMotion();
        // These steps let physics see the drop outside the trigger, so that its return is a new
        // entry.
        s.Step(3);
        mover.transform.position = hit.transform.position;
        s.Step(3);
        Assert.Equal(2, taken.Count);
        Assert.Equal(20, bar.mCurrentValue);

        var stranger = new GameObject("Stranger");
        stranger.transform.position = hit.transform.position + new Vector3(0, 0, 3);
        stranger.AddComponent<SphereCollider>().radius = 0.2f;
        s.Step(3);
        stranger.transform.position = hit.transform.position;
        s.Step(3);
        // Two drop entries and one stranger make 3, while the bar stays at 2 x 10.
        Assert.Equal(3f, hit.countBall);
        Assert.Equal(20, bar.mCurrentValue);
        Assert.Empty(s.Host.Exceptions);
    }
}
