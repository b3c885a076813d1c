using System.Collections;

namespace Canvasbeat.Engine.Tests.Timing;

/// <summary>When waits and delayed calls come due on the stepped clock: 1/60 s frames.</summary>
public class SchedulerTimingTests
{
    private sealed class Calls : MonoBehaviour
    {
        public readonly List<string> seen = new();
        public bool realDone;
        public Calls? chain;

        public IEnumerator RealWait()
        {
            yield return new WaitForSecondsRealtime(1f);
            realDone = true;
        }

        private void Note(string what) => seen.Add($"{what}@{Time.frameCount}");
        private void A() => Note("A");
        private void B() => Note("B");
        private void R() => Note("R");

        // Scheduling from inside a call: the new call waits at least for the next frame.
        private void Chain()
        {
            Note("Chain");
            chain?.Invoke("A", 0);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void ARealTimeWaitEndsAtItsTimeAndNotBeforeWhateverTheTimeScale(float timeScale)
    {
        using var host = TestHost.Create();
        var c = new GameObject("c").AddComponent<Calls>();
        c.StartCoroutine(c.RealWait());
        Time.timeScale = timeScale;
        host.Step(59);
        Assert.False(c.realDone);
        host.Step(2);
        Assert.True(c.realDone);
    }

    [Fact]
    public void ARepeatingCallKeepsItsRateAmongOneShotsMadeCancelledAndRunAroundIt()
    {
        using var host = TestHost.Create();
        var c = new GameObject("c").AddComponent<Calls>();
        var other = new GameObject("other").AddComponent<Calls>();
        c.InvokeRepeating("R", 0.5f, 0.25f);
        c.Invoke("A", 0.1f);
        other.Invoke("A", 0.6f);
        c.Invoke("B", 0.6f);
        other.Invoke("B", 0.2f);
        other.CancelInvoke("B");

        host.Step(60); // to t = 1.0 s
        Assert.Equal(["A@7", "R@31", "B@37", "R@45", "R@60"], c.seen);
        Assert.Equal(["A@37"], other.seen);
        Assert.True(c.IsInvoking("R"));
        Assert.Equal(1, host.Invokes.PendingCount);

        c.CancelInvoke("R");
        host.Step(30);
        Assert.Equal(5, c.seen.Count);
        Assert.Equal(0, host.Invokes.PendingCount);
    }

    [Fact]
    public void ManyCallsRunOnceEachInTheirOrderAndOnesMadeDuringACallWaitForTheNextFrame()
    {
        using var host = TestHost.Create();
        var c = new GameObject("c").AddComponent<Calls>();
        var chained = new GameObject("chained").AddComponent<Calls>();
        c.chain = chained;
        // More than the scheduler's first array holds, due in an order other than the one they were made in.
        for (var i = 0; i < 40; i++) c.Invoke(i % 2 == 0 ? "A" : "B", (40 - i) / 60f);
        c.Invoke("Chain", 0);

        host.Step(1);
        Assert.Equal(["Chain@1"], c.seen);
        Assert.Empty(chained.seen);
        host.Step(1);
        Assert.Equal(["A@2"], chained.seen);

        host.Step(45);
        Assert.Equal(41, c.seen.Count);
        // Made last and due first: B (made 40th, due 1/60 s) comes before A (made 39th, due 2/60 s).
        Assert.Equal(["B@2", "A@3", "B@4"], c.seen.Skip(1).Take(3));
        Assert.Equal(0, host.Invokes.PendingCount);
    }
}
