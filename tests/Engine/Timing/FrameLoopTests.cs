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
}
