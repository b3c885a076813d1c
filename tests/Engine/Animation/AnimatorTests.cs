/*
 * Runs Animator on a host whose clock moves only when a test steps it, and checks poses, reported
 * state, events and log lines. The tests share one order: create the host, build the object,
 * assign a controller whose states wrap clips, then call Play or step frames and read the result.
 * Play puts its pose in place at once, while playback, events and parameter transitions show after
 * a Step. Times given to Play and read from normalizedTime are fractions of the clip's length,
 * whereas the keys are in seconds.
 */
using System.Numerics;
using Canvasbeat.Engine.Animation;

namespace Canvasbeat.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Receives clip events by method name, which is why its private methods have no caller in
    /// code. It must sit on the animator's own object; the list keeps the order in which the events
    /// arrived.
    /// </summary>
    private sealed class Listener : MonoBehaviour
    {
        public List<string> calls = new();
        private void AnimationFinished() => calls.Add("finished");
        private void Hit(string what) => calls.Add("hit " + what);
    }

    /// <summary>A paddle that travels x = -4 .. 4 over the clip, and beyond its ends for times outside 0..1.</summary>
    private static (GameObject, Animator) Paddle(float length = 1)
    {
        // The keys lie half a length outside the clip on both sides, so x climbs 8 per clip
        // length: -4 at time 0, 0 at 0.5, 4 at 1. Beyond -0.5 and 1.5 the end keys hold at -8 and
        // 8.
        var clip = new AnimationClip("travel", length)
            .AddPosition("", new Keyframe<Vector3>(-0.5f * length, new(-8, 0, 0)), new Keyframe<Vector3>(1.5f * length, new(8, 0, 0)));
        var go = new GameObject("Paddle");
        var animator = go.AddComponent<Animator>();
        animator.controller = new AnimatorController().AddState("PadleAnimation", clip);
        return (go, animator);
    }

    /// <summary>
    /// Expected x is -4 + 8 * time until a key ends the line: -0.25 gives -6, while 1.7 would give
    /// 9.6 but lies past the last key at 1.5 and stays at 8.
    /// </summary>
    public static TheoryData<float, float> Times => new() { { 0.5f, 0f }, { 1f, 4f }, { 1.7f, 8f }, { -0.25f, -6f }, { 0f, -4f } };

    [Theory, MemberData(nameof(Times))]
    public void SpeedZeroHoldsThePoseAPlayPutsInPlaceAtOnce(float time, float x)
    {
        using var host = TestHost.Create();
        var (go, animator) = Paddle();
        // Set before Play, so that later frames add nothing to the time that Play chooses.
        animator.speed = 0;

        animator.Play("PadleAnimation", 0, time);
        // No frame has run yet, so this passes only if Play itself writes the pose.
        Assert.Equal(x, go.transform.localPosition.X, 4);

        host.Step(30);
        Assert.Equal(x, go.transform.localPosition.X, 4);
        // Compared without tolerance: 1.7 and -0.25 must come back as given, neither clamped to
        // 0..1 nor wrapped.
        Assert.Equal(time, animator.GetCurrentStateInfo(0).normalizedTime);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("PadleAnimation"));
    }

    [Theory]
    [InlineData(0.5f, 2f)]
    [InlineData(1.5f, 6f)]
    [InlineData(3f, 8f)]
    public void KeysGivenOutOfOrderArePlayedInTimeOrder(float time, float x)
    {
        using var host = TestHost.Create();
        // In time order the keys are 0, 4, 8 at seconds 0, 1, 2. Second 0.5 therefore gives 2 and
        // 1.5 gives 6; second 3 is past the last key and holds 8.
        var clip = new AnimationClip("shuffled", 3)
            .AddPosition("", new Keyframe<Vector3>(2, new(8, 0, 0)), new Keyframe<Vector3>(0, Vector3.Zero), new Keyframe<Vector3>(1, new(4, 0, 0)));
        var go = new GameObject("Shuffled");
        var animator = go.AddComponent<Animator>();
        animator.controller = new AnimatorController().AddState("Shuffled", clip);
        animator.speed = 0;

        // Play wants a fraction of the clip, so seconds are divided by its length of 3.
        animator.Play("Shuffled", 0, time / 3);
        Assert.Equal(x, go.transform.localPosition.X, 4);
    }

    [Fact]
    public void PlaybackAdvancesByTheFrameTimeAndHoldsTheEndOfAClipPlayedOnce()
    {
        using var host = TestHost.Create();
        var seen = new List<float>();
        // The scale track is addressed to the child "Model" and the float track hands its value to
        // a callback, so one clip is seen driving both. No Play is called: the sole state runs by
        // itself.
        var clip = new AnimationClip("grow", 2)
            .AddScale("Model", new Keyframe<Vector3>(0, Vector3.Zero), new Keyframe<Vector3>(2, Vector3.One))
            .AddFloat("", (_, v) => seen.Add(v), new Keyframe<float>(0, 0), new Keyframe<float>(2, 10));
        var go = new GameObject("Splash");
        var model = go.CreateChild("Model");
        var animator = go.AddComponent<Animator>();
        animator.controller = new AnimatorController().AddState("Grow", clip);

        // Two frames make 0.5 s of a 2 s clip, a quarter of the way: scale 0.25 and float 2.5. The
        // first frame counts in full.
        host.Step(2, 0.25);
        Assert.Equal(0.25f, model.transform.localScale.X, 4);
        Assert.Equal(2.5f, seen[^1], 4);
        host.Step(6, 0.25);
        Assert.Equal(1f, animator.GetCurrentStateInfo().normalizedTime, 4);
        // Now 3 s have passed. The reported time runs on to 1.5, but the pose stays at the last
        // key.
        host.Step(4, 0.25);
        Assert.Equal(1.5f, animator.GetCurrentStateInfo().normalizedTime, 4);
        Assert.Equal(Vector3.One, model.transform.localScale);
    }

    [Fact]
    public void AnEventFiresOnceWhenCrossedAndAgainOnlyWhenReplayedOrLooped()
    {
        using var host = TestHost.Create();
        var clip = new AnimationClip("strike", 1)
            .AddEvent(0.5f, "Hit", "drop")
            .AddEvent(1f, "AnimationFinished");
        var loop = new AnimationClip("spin", 1, loop: true);
        var starts = 0;
        // An event at time 0 has no earlier moment to be crossed from, so the start of play has to
        // count as passing it.
        loop.AddEvent(0f, _ => starts++);
        var go = new GameObject("Model");
        var listener = go.AddComponent<Listener>();
        var animator = go.AddComponent<Animator>();
        animator.controller = new AnimatorController().AddState("Idle", new AnimationClip("idle", 1)).AddState("Strike", clip).AddState("Spin", loop);

        animator.Play("Strike", 0, 0);
        // Three seconds on a one second clip: frames after the end must not fire its events again.
        host.Step(30, 0.1);
        Assert.Equal(["hit drop", "finished"], listener.calls);

        animator.Play("Strike", 0, 0);
        // 0.6 s passes the event at 0.5 but not the one at 1, so the replay adds a single call.
        host.Step(6, 0.1);
        Assert.Equal(["hit drop", "finished", "hit drop"], listener.calls);

        // Played from its start, a looping clip passes its start event at once and then once per loop.
        animator.Play("Spin");
        host.Step(25, 0.1); // 2.5 loops
        // Passed at 0, 1 and 2 s; the run ends at 2.5 s, before a fourth.
        Assert.Equal(3, starts);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void ABooleanParameterSwitchesStatesThroughTransitions()
    {
        using var host = TestHost.Create();
        var go = new GameObject("Shot");
        var animator = go.AddComponent<Animator>();
        // The state added first is the one the animator starts in. Each transition waits for its
        // own value of the flag, so the flag alone decides which of the two states is current.
        animator.controller = new AnimatorController()
            .AddState("ShotAnimation", new AnimationClip("idle", 1, loop: true))
            .AddState("SuperShot", new AnimationClip("super", 1)
                .AddPosition("", new Keyframe<Vector3>(0, new(0, 1, 0)), new Keyframe<Vector3>(1, new(0, 2, 0))))
            .AddBool("super1")
            .AddTransition("ShotAnimation", "SuperShot", ("super1", true))
            .AddTransition("SuperShot", "ShotAnimation", ("super1", false));

        host.Step();
        Assert.Equal("ShotAnimation", animator.GetCurrentStateInfo().name);

        animator.SetBool("super1", true);
        Assert.True(animator.GetBool("super1"));
        host.Step();
        Assert.Equal("SuperShot", animator.GetCurrentStateInfo().name);
        // The frame that switches enters the new state at its start and does not add its own
        // length, so the pose is exactly the first key, y = 1.
        Assert.Equal(0f, animator.GetCurrentStateInfo().normalizedTime);
        Assert.Equal(1f, go.transform.localPosition.Y);

        animator.SetBool("super1", false);
        host.Step();
        Assert.Equal("ShotAnimation", animator.GetCurrentStateInfo().name);
    }

    [Fact]
    public void UnknownNamesAreLoggedNotThrownAndCopiesKeepTheirOwnParameters()
    {
        using var host = TestHost.Create();
        var template = GameObject.CreateTemplate("Drop");
        var a = template.AddComponent<Animator>();
        a.controller = new AnimatorController().AddState("Idle", new AnimationClip("idle", 1)).AddBool("lit");

        // Both copies come from one template and one controller setup, yet setting a parameter on
        // one must not show in the other.
        var one = EngineObject.Instantiate(template).GetComponent<Animator>()!;
        var two = EngineObject.Instantiate(template).GetComponent<Animator>()!;
        one.SetBool("lit", true);
        Assert.False(two.GetBool("lit"));

        // An unknown state leaves the current one running and logs both the wanted name and the
        // names that exist.
        one.Play("Nope");
        one.SetBool("missing", true);
        Assert.Equal("Idle", one.GetCurrentStateInfo().name);
        Assert.Contains(host.Log.Lines, l => l.Contains("no state 'Nope'") && l.Contains("Idle"));
        Assert.Contains(host.Log.Lines, l => l.Contains("no parameter 'missing'"));
        // A wrong layer index is treated more strictly than a wrong name: it throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => one.Play("Idle", 1));
    }
}
