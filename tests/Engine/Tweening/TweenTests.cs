/*
 * Checks path curves on their own and tweens run by a stepped host. The tests start a tween, step
 * a known number of frames and compare the position with the value worked out from the elapsed
 * game time, since moves run at an even speed here. They also cover how tweens end: by completing,
 * by an id being killed, by a new end time, or with the script they are linked to. Completion
 * callbacks and recorded times show when that happened.
 */
using System.Numerics;
using Canvasbeat.Engine.Tweening;

namespace Canvasbeat.Engine.Tests.Tweening;

public class TweenTests
{
    [Fact]
    public void CatmullRomPathsRunAtConstantSpeedEvenWithAZeroLengthFirstSegment()
    {
        var start = new Vector3(0, 3, 11.2f);
        var end = new Vector3(0, 0.8f, 0);
        // A drop's flight: from where it is (the zero-length first segment) over the bounce to the paddle line.
        var curve = new PathCurve([start, start, new Vector3(1, -0.8f, 8), end], PathType.CatmullRom);
        Assert.Equal(start, curve.Evaluate(0));
        Assert.Equal(end, curve.Evaluate(1));
        // Equal steps of the fraction cover equal lengths along the curve.
        var prev = curve.Evaluate(0);
        // Distances are measured straight between samples, so they come out slightly short where
        // the curve bends; the 3 percent margin allows for that. A curve evaluated by segment
        // instead of by length would give zero-length steps at the start, where two points
        // coincide.
        var steps = new List<float>();
        for (var i = 1; i <= 20; i++)
        {
            var p = curve.Evaluate(i / 20f);
            steps.Add(Vector3.Distance(prev, p));
            prev = p;
        }
        Assert.All(steps, s => Assert.InRange(s, curve.Length / 20 * 0.97f, curve.Length / 20 * 1.03f));
    }

    [Fact]
    public void APathOfOnlyTheStartPointStaysThere()
    {
        // With two equal points the total length is zero, so any fraction has to give the point
        // itself and not the result of a division by that length.
        var p = new Vector3(1, 2, 3);
        var curve = new PathCurve([p, p], PathType.CatmullRom);
        Assert.Equal(0, curve.Length);
        Assert.Equal(p, curve.Evaluate(0.5f));
    }

    [Fact]
    public void KillByIdStopsEveryTweenOfThatIdWithoutItsCompletion()
    {
        using var host = TestHost.Create();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var done = new List<string>();
        a.transform.TweenMove(new Vector3(1, 0, 0), 1).SetId("drop1").OnComplete(() => done.Add("a1"));
        a.transform.TweenScale(2, 1).SetId("drop1").OnComplete(() => done.Add("a2"));
        b.transform.TweenMove(new Vector3(1, 0, 0), 1).SetId("drop2").OnComplete(() => done.Add("b"));
        // Ten frames are a sixth of the way, so both tweens of the first id are still running when
        // they are killed. The 60 frames after that are enough for the other id to finish, which
        // shows that it was left alone.
        host.Step(10);
        Assert.Equal(2, Tweens.Kill("drop1"));
        host.Step(60);
        Assert.Equal(["b"], done);
        Assert.True(a.transform.position.X < 0.5f);
    }

    [Fact]
    public void ChainedMovesKeepTheirTotalDurationOnTheStep()
    {
        using var host = TestHost.Create();
        var go = new GameObject("drop");
        double? arrived = null;
        // 0.7 + 0.3 of one second, chained by completion, as a drop's flight is.
        go.transform.TweenPath([new Vector3(0, 0, 7)], 0.7f, PathType.CatmullRom).OnComplete(() =>
            go.transform.TweenPath([new Vector3(0, 0, 10)], 0.3f, PathType.CatmullRom).OnComplete(() => arrived = Time.timeAsDouble));
        host.StepUntil(() => arrived != null, 3);
        Assert.NotNull(arrived);
        // Allows one frame of lateness for the whole chain. If the second leg started from the
        // frame that noticed the end of the first, and not from that end itself, lateness could
        // add up leg by leg. The tiny extra term covers rounding in the summed clock.
        Assert.InRange(arrived!.Value, 1.0, 1.0 + 1.0 / 60 + 1e-9);
        Assert.Equal(new Vector3(0, 0, 10), go.transform.position);
    }

    /// <summary>
    /// The tween runs from 0.3 s to 2.3 s, so one case puts the end later and the other brings it
    /// forward.
    /// </summary>
    [Theory]
    [InlineData(3.0)]
    [InlineData(1.8)]
    public void ATweenToldToEndElsewhereGoesOnFromWhereItStandsAndEndsThen(double end)
    {
        using var host = TestHost.Create();
        var go = new GameObject("drop");
        host.Step(30, 0.01);
        double? ended = null;
        var t = go.transform.TweenMove(new Vector3(10, 0, 0), 2f).OnComplete(() => ended = Time.timeAsDouble);
        // The clock now reads 1.3 s, one second into a two-second move, hence the halfway
        // position.
        host.Step(100, 0.01);
        Assert.Equal(5f, go.transform.position.X, 3);
        t.EndAt(end);
        Assert.Equal(end, t.endTime, 6);
        // No jump: the rest of the way is spread over the rest of the time.
        host.Step(10, 0.01);
        // With the end at 1.8 s, half a second is left for the last 5 units, so 0.1 s covers one
        // unit and X is 6. With the end at 3.0 s the same 0.1 s covers about 0.29.
        Assert.Equal(5 + 5 * 0.1 / (end - 1.3), go.transform.position.X, 3);
        host.StepUntil(() => ended != null, 3, 0.01);
        Assert.InRange(ended!.Value, end - 1e-9, end + 0.01 + 1e-9);
        Assert.Equal(10f, go.transform.position.X);
    }

    [Fact]
    public void ATweenToldToEndBeforeItHasMovedKeepsItsStart()
    {
        using var host = TestHost.Create();
        var go = new GameObject("drop");
        host.Step(30, 0.01);
        var t = go.transform.TweenMove(new Vector3(10, 0, 0), 2f);
        // The move began at 0.3 s, so the new end leaves it one second in all, and the 50 frames
        // of 0.01 s below bring it halfway.
        t.EndAt(1.3);
        Assert.Equal(1.3, t.endTime, 6);
        host.Step(50, 0.01);
        Assert.Equal(5f, go.transform.position.X, 3);
    }

    [Fact]
    public void ATweenToldToEndAtAMomentAlreadyPastCompletesOnTheNextPassAndItsSuccessorStartsThere()
    {
        using var host = TestHost.Create();
        var go = new GameObject("drop");
        var t = go.transform.TweenMove(new Vector3(10, 0, 0), 1f).OnComplete(() =>
            go.transform.TweenMove(new Vector3(10, 10, 0), 1f));
        // The clock stands at 0.5 s, so the end set next lies 0.1 s in the past. A successor that
        // started only on the pass that noticed this would have Y near 0.9 at the check, not 2.
        host.Step(50, 0.01);
        t.EndAt(0.4);
        host.Step(10, 0.01);
        Assert.True(t.isComplete);
        // The successor began at 0.4 s, so by 0.6 s it is a fifth of the way.
        Assert.Equal(2f, go.transform.position.Y, 3);
    }

    [Theory]
    [InlineData(PathType.Linear)]
    [InlineData(PathType.CatmullRom)]
    public void APathRunsFromWhereTheObjectIsThroughItsWaypoints(PathType type)
    {
        using var host = TestHost.Create();
        var go = new GameObject("drop");
        go.transform.position = new Vector3(-4, 0, 0);
        // Collinear waypoints: the path is the straight line from -4 over 6 to 16, whatever the curve type.
        go.transform.TweenPath([new Vector3(6, 0, 0), new Vector3(16, 0, 0)], 1f, type);
        // The path is 20 units long and takes one second: 30 frames cover 10 units, to 6, and 45
        // frames cover 15, to 11.
        host.Step(30);
        Assert.Equal(6, go.transform.position.X, 1);
        host.Step(15);
        Assert.Equal(11, go.transform.position.X, 1);
    }

    [Fact]
    public void TweensStandStillWhileTheTimeScaleIsZero()
    {
        using var host = TestHost.Create();
        var go = new GameObject("a");
        go.transform.TweenMove(new Vector3(10, 0, 0), 1);
        host.Step(30);
        var x = go.transform.position.X;
        Time.timeScale = 0;
        host.Step(30);
        Assert.Equal(x, go.transform.position.X);
    }
}

public class TweenLifeTests
{
    private sealed class Owner : MonoBehaviour;

    [Fact]
    public void ATweenLinkedToAScriptDiesWhenTheScriptIsDisabledOrDestroyed()
    {
        using var host = TestHost.Create();
        var go = new GameObject("a");
        var owner = go.AddComponent<Owner>();
        var other = new GameObject("b").AddComponent<Owner>();
        var values = new List<float>();
        var linked = Tweens.TweenFloat(0, 1, 1, v => values.Add(v)).SetLink(owner);
        var second = Tweens.TweenFloat(0, 1, 1, _ => { }).SetLink(other);
        host.Step(10);
        owner.enabled = false;
        // Destroys the script alone; its game object stays, so the link has to follow the
        // component and not the object.
        EngineObject.Destroy(other);
        var seen = values.Count;
        // Together with the first 10 frames this exceeds the one-second duration, so a tween that
        // had survived would have added values and completed.
        host.Step(60);
        Assert.Equal(seen, values.Count);
        Assert.True(linked.isKilled);
        Assert.True(second.isKilled);
    }

    [Fact]
    public void AnInactiveObjectsTweensWaitAndGoOnWhereTheyWere()
    {
        using var host = TestHost.Create();
        var go = new GameObject("a");
        go.transform.TweenMove(new System.Numerics.Vector3(10, 0, 0), 1);
        host.Step(30);
        var x = go.transform.position.X;
        go.SetActive(false);
        // Longer than the half second the move has left, so a tween that kept running while
        // inactive would reach 10 and fail the next check.
        host.Step(60);
        Assert.Equal(x, go.transform.position.X);
        go.SetActive(true);
        host.Step(30);
        Assert.Equal(10, go.transform.position.X, 3);
    }
}
