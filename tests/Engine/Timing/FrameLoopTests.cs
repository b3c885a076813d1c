/*
 * Steps a host by chosen frame lengths and compares what small recording scripts saw, as a count,
 * a list of times or a log of words. The expected numbers rest on a fixed step of 0.02 s and at
 * most 5 such steps a frame. What the log tests pin down is the order of callbacks, coroutine
 * resumes, destruction and drawing within a frame.
 */
namespace Canvasbeat.Engine.Tests.Timing;

public class FrameLoopTests
{
    private sealed class FixedCounter : MonoBehaviour
    {
        public int count;
        public List<float> times = new();
        protected override void FixedUpdate()
        {
            count++;
            times.Add(Time.time);
        }
    }

    /// <summary>
    /// Four frames of 0.05 s make 0.2 s, hence 10 steps; the half step one frame leaves over is
    /// carried into the next. A single 0.2 s frame also asks for 10 steps but gets 5.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 60, 50)] // a second of 60 Hz frames holds 50 fixed steps
    [InlineData(0.02, 10, 10)]
    [InlineData(0.05, 4, 10)]      // 2 or 3 steps a frame
    [InlineData(0.2, 1, 5)]        // a long frame is capped at 5 steps
    public void FixedStepsFollowGameTime(double frame, int frames, int expected)
    {
        using var host = TestHost.Create();
        var c = new GameObject("c").AddComponent<FixedCounter>();
        host.Step(frames, frame);
        Assert.Equal(expected, c.count);
    }

    [Fact]
    public void FixedStepsReadTheFixedTimeAndStopAtTimeScaleZero()
    {
        using var host = TestHost.Create();
        var c = new GameObject("c").AddComponent<FixedCounter>();
        host.Step(3, 0.02);
        Assert.Equal([0.02f, 0.04f, 0.06f], c.times);
        Time.timeScale = 0;
        host.Step(30);
        Assert.Equal(3, c.count);
    }

    private sealed class Journal : MonoBehaviour
    {
        public List<string> log = new();
        public bool destroyAtUpdate;
        protected override void FixedUpdate() => log.Add("fixed");
        protected override void Update()
        {
            log.Add("update");
            if (destroyAtUpdate) EngineObject.Destroy(gameObject);
        }
        protected override void LateUpdate() => log.Add("late");
        protected override void OnDestroy() => log.Add("destroyed");

        public System.Collections.IEnumerator Routine()
        {
            yield return null;
            log.Add("routine");
            yield return new WaitForEndOfFrame();
            log.Add("end of frame");
            yield return Inner();
            log.Add("after inner");
            yield return new WaitForFixedUpdate();
            log.Add("after fixed");
        }

        private System.Collections.IEnumerator Inner()
        {
            yield return null;
            log.Add("inner");
        }
    }

    [Fact]
    public void OneFrameRunsFixedStepsUpdateRoutinesLateUpdateEndOfFrameDestroysThenDrawing()
    {
        using var host = TestHost.Create();
        var j = new GameObject("j").AddComponent<Journal>();
        host.FrameEnded += () => j.log.Add("drawn");
        // Gets the script's first frame over with. StartCoroutine then runs the routine up to its
        // first yield at once, which is why its first line shows up in the very next frame.
        host.Step(1, 0.02);
        j.StartCoroutine(j.Routine());
        j.log.Clear();
        host.Step(1, 0.02);
        Assert.Equal(["fixed", "update", "routine", "late", "end of frame", "drawn"], j.log);

        // Inner began at the end of the previous frame; when it finishes, the outer routine goes
        // on in the same pass.
        j.log.Clear();
        host.Step(2, 0.02);
        Assert.Equal(["fixed", "update", "inner", "after inner", "late", "drawn", "fixed", "after fixed", "update", "late", "drawn"], j.log);

        // LateUpdate is absent from the expected log, since an object destroyed in Update is
        // passed over from then on.
        j.log.Clear();
        j.destroyAtUpdate = true;
        host.Step(1, 0.02);
        Assert.Equal(["fixed", "update", "destroyed", "drawn"], j.log);
    }

    [Fact]
    public void AfterAStallTheFixedStepsDoNotBurstToCatchUp()
    {
        using var host = TestHost.Create();
        var c = new GameObject("c").AddComponent<FixedCounter>();
        host.Step(1, 0.25); // capped at 5 steps
        var afterStall = c.count;
        // The stall used 0.1 s in its 5 steps and dropped the rest; had it been kept, this frame
        // would run 5 steps again instead of one.
        host.Step(1, 0.02);
        Assert.Equal(5, afterStall);
        Assert.Equal(6, c.count);
    }

    [Fact]
    public void AStallTheFrameSkipsIsReportedOnceWhileItLasts()
    {
        using var host = TestHost.Create();
        static int Reports(GameHost h) => h.Log.Lines.Count(l => l.Text.Contains("running slowly"));
        host.Step(3, 0.03);
        Assert.False(host.IsRunningSlowly);
        // 0.4 s is cut to 0.25 s, and 5 steps of 0.02 s do not reach it.
        host.Step(1, 0.4);
        Assert.True(host.IsRunningSlowly);
        host.Step(2, 0.3);
        Assert.True(host.IsRunningSlowly);
        Assert.Equal(1, Reports(host));
        host.Step(1, 1.0 / 60);
        Assert.False(host.IsRunningSlowly);
        host.Step(1, 0.5);
        Assert.Equal(2, Reports(host));
    }
}
