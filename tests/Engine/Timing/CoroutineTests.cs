using System.Collections;

namespace Canvasbeat.Engine.Tests.Timing;

public class CoroutineTests
{
    private sealed class Waiter : MonoBehaviour
    {
        public bool gameDone, realDone, invoked;
        public int steps;

        public IEnumerator GameWait()
        {
            yield return new WaitForSeconds(1f);
            gameDone = true;
        }

        public IEnumerator RealWait()
        {
            yield return new WaitForSecondsRealtime(1f);
            realDone = true;
        }

        public IEnumerator Counter()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }

        private void Ping() => invoked = true;
    }

    [Fact]
    public void TimeScaleZeroFreezesGameTimeWaitsButNotRealTimeOnes()
    {
        using var host = TestHost.Create();
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.GameWait());
        w.StartCoroutine(w.RealWait());
        w.Invoke("Ping", 1f);
        Time.timeScale = 0;
        host.Step(90);
        Assert.True(w.realDone);
        Assert.False(w.gameDone);
        Assert.False(w.invoked);

        Time.timeScale = 1;
        host.Step(61);
        Assert.True(w.gameDone);
        Assert.True(w.invoked);
    }

    [Fact]
    public void DestroyStopsRoutinesDelayedCallsAndTweensAtOnce()
    {
        using var host = TestHost.Create();
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.Counter());
        w.Invoke("Ping", 0.01f);
        var completed = false;
        w.transform.TweenMove(new System.Numerics.Vector3(5, 0, 0), 0.01f).OnComplete(() => completed = true);
        var before = w.steps;

        EngineObject.Destroy(w.gameObject);
        host.Step(10);
        Assert.Equal(before, w.steps);
        Assert.False(w.invoked);
        Assert.False(completed);
    }

    [Fact]
    public void DisablingStopsRoutinesAndDelayedCalls()
    {
        using var host = TestHost.Create();
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.Counter());
        w.Invoke("Ping", 0.05f);
        host.Step(1);
        w.enabled = false;
        var steps = w.steps;
        host.Step(10);
        w.enabled = true;
        host.Step(10);
        Assert.Equal(steps, w.steps);
        Assert.False(w.invoked);
    }

    [Fact]
    public void InvokeOfAMissingMethodIsAClearLoggedError()
    {
        using var host = TestHost.Create();
        var w = new GameObject("w").AddComponent<Waiter>();
        w.Invoke("NoSuchMethod", 0);
        Assert.Contains(host.Log.Lines, l => l.Contains("NoSuchMethod"));
    }
}
