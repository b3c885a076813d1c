/*
 * Drives coroutines and delayed calls by stepping the host frame by frame. Waiter's routines and
 * methods only set flags or raise counters, so a test starts some, calls host.Step(n) and reads
 * the fields to see what ran. The step counts fit frames of 1/60 second: a one-second wait is
 * given 61 steps, one more than it needs.
 */
using System.Collections;

namespace Canvasbeat.Engine.Tests.Timing;

public class CoroutineTests
{
    private sealed class Waiter : MonoBehaviour
    {
        public bool gameDone, realDone, invoked;
        public int steps, pings;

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

        public int pongs;
        public bool gate, afterGate;

        public IEnumerator Gated()
        {
            // The lambda reads the field anew at each check, so a test can open the gate after the
            // routine has started.
            yield return new WaitUntil(() => gate);
            afterGate = true;
        }

        public IEnumerator Throws()
        {
            steps++;
            yield return null;
            throw new InvalidOperationException("routine broke");
        }

        /// <summary>
        /// Pong and Ping are reached by name through Invoke, so renaming them means changing the
        /// strings in the tests.
        /// </summary>
        private void Pong() => pongs++;

        private void Ping()
        {
            invoked = true;
            pings++;
        }
    }

    [Fact]
    public void TimeScaleZeroFreezesGameTimeWaitsButNotRealTimeOnes()
    {
        using var host = TestHost.Create();
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.GameWait());
        w.StartCoroutine(w.RealWait());
        w.Invoke("Ping", 1f);
        // Set after the waits have begun, so it must also hold back those already running. The 90
        // frames are 1.5 seconds of real time, enough for RealWait alone.
        Time.timeScale = 0;
        host.Step(90);
        Assert.True(w.realDone);
        Assert.False(w.gameDone);
        Assert.False(w.invoked);

        Time.timeScale = 1;
        // The frozen frames counted for nothing, so the game-time waits still need their full
        // second.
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
        // Ten frames last about 0.17 seconds, well past the 0.01 given to the call and the tween.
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
        // One frame (0.017 s) gets the routine going but is too short for the 0.05 s call.
        host.Step(1);
        w.enabled = false;
        var steps = w.steps;
        host.Step(10);
        w.enabled = true;
        // Enabling the script again does not revive what disabling stopped.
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
        // No step has run, so the error is logged by Invoke itself and not when the call falls
        // due.
        Assert.Contains(host.Log.Lines, l => l.Contains("NoSuchMethod"));
    }

    [Fact]
    public void ADelayedCallFiresOnceAtItsTime()
    {
        using var host = TestHost.Create();
        var w = new GameObject("w").AddComponent<Waiter>();
        w.Invoke("Ping", 0.5f);
        // 29 frames are about 0.483 seconds, just short of 0.5; two more make 0.517. The later 120
        // frames show that the call does not repeat.
        host.Step(29);
        Assert.Equal(0, w.pings);
        host.Step(2);
        Assert.Equal(1, w.pings);
        Assert.False(w.IsInvoking("Ping"));
        host.Step(120);
        Assert.Equal(1, w.pings);
    }

    [Fact]
    public void StopAllCoroutinesStopsEveryRoutineOfThatScriptOnly()
    {
        using var host = TestHost.Create();
        var w = new GameObject("w").AddComponent<Waiter>();
        var other = new GameObject("other").AddComponent<Waiter>();
        w.StartCoroutine(w.Counter());
        w.StartCoroutine(w.GameWait());
        other.StartCoroutine(other.Counter());
        host.Step(2);
        w.StopAllCoroutines();
        var (mine, theirs) = (w.steps, other.steps);
        host.Step(90);
        Assert.Equal(mine, w.steps);
        Assert.False(w.gameDone);
        // Counter advances once per frame, so the other script gains exactly 90.
        Assert.Equal(theirs + 90, other.steps);
    }

    [Fact]
    public void CancelInvokeDropsOnlyTheNamedCallOfThatScript()
    {
        using var host = TestHost.Create();
        var w = new GameObject("w").AddComponent<Waiter>();
        var other = new GameObject("other").AddComponent<Waiter>();
        w.Invoke("Ping", 0.1f);
        w.Invoke("Pong", 0.1f);
        other.Invoke("Ping", 0.1f);
        w.CancelInvoke("Ping");
        Assert.False(w.IsInvoking("Ping"));
        Assert.True(w.IsInvoking("Pong"));
        host.Step(12);
        Assert.Equal((0, 1, 1), (w.pings, w.pongs, other.pings));

        w.InvokeRepeating("Pong", 0.1f, 0.1f);
        // 13 frames are about 0.217 seconds, so repeats fall at 0.1 and 0.2 and take pongs from 1
        // to 3.
        host.Step(13);
        Assert.Equal(3, w.pongs);
        // Without a name, this cancels the script's repeating call as well.
        w.CancelInvoke();
        host.Step(30);
        Assert.Equal(3, w.pongs);
    }

    [Fact]
    public void AThrowingRoutineIsLoggedAndEndedWhileTheOthersGoOn()
    {
        using var host = TestHost.Create();
        var w = new GameObject("w").AddComponent<Waiter>();
        var other = new GameObject("other").AddComponent<Waiter>();
        w.StartCoroutine(w.Throws());
        other.StartCoroutine(other.Gated());
        host.Step(3);
        Assert.Contains(host.Log.Lines, l => l.Contains("routine broke"));
        // The routine counts before its first yield and throws on resuming, so a count of 1 shows
        // that it was not started again.
        Assert.Equal(1, w.steps);
        Assert.False(other.afterGate);
        other.gate = true;
        host.Step(1);
        Assert.True(other.afterGate);
    }
}
