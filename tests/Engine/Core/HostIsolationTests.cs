/*
 * Checks that several GameHosts in one process keep their scenes, clocks and script calls apart,
 * although scripts reach them through static calls such as Time.time and SceneManager. One test
 * runs two hosts at once on two threads; the other keeps two on one thread, where the host created
 * last receives new objects.
 */
using Canvasbeat.Engine.Timing;

namespace Canvasbeat.Engine.Tests.Core;

public class HostIsolationTests
{
    private sealed class Counter : MonoBehaviour
    {
        public int updates;
        public float lastTime;
        protected override void Update()
        {
            updates++;
            lastTime = Time.time;
        }
    }

    [Fact]
    public void TwoHostsOnTwoThreadsKeepTheirObjectsTimeAndCallsApart()
    {
        using var start = new Barrier(2);
        // Each thread writes just its own slot and the test reads after both joins, so no lock is
        // needed.
        var results = new (int roots, int updates, float time)[2];
        var threads = Enumerable.Range(0, 2).Select(k => new Thread(() =>
        {
            using var host = new GameHost(new SteppedClock());
            host.Scenes.Registry.Register("s", _ =>
            {
                // Thread 0 makes one object and thread 1 makes two, so a mixed-up scene shows in
                // the root count.
                for (var i = 0; i <= k; i++) new GameObject("o" + i).AddComponent<Counter>();
            });
            SceneManager.LoadSceneAsync("s");
            // Neither thread steps until both have a host and a requested scene, so the two runs
            // overlap.
            start.SignalAndWait();
            // Different frame lengths: each host's scripts must read their own clock.
            host.Step(30, k == 0 ? 1.0 / 60 : 1.0 / 30);
            var counters = EngineObject.FindObjectsOfType<Counter>();
            results[k] = (host.Scenes.ActiveScene.rootCount, counters[0].updates, counters[0].lastTime);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Equal(1, results[0].roots);
        Assert.Equal(2, results[1].roots);
        Assert.Equal(30, results[0].updates);
        Assert.Equal(30, results[1].updates);
        // 30 frames of 1/60 s end at 0.5 s, and 30 of 1/30 s at 1.0 s.
        Assert.Equal(0.5f, results[0].time, 1e-4f);
        Assert.Equal(1.0f, results[1].time, 1e-4f);
    }

    [Fact]
    public void ObjectsOfAHostReachItThroughTheirSceneWhicheverHostRunsTheCallingCode()
    {
        using var a = new GameHost(new SteppedClock());
        var inA = new GameObject("in a").AddComponent<Counter>();
        using var b = new GameHost(new SteppedClock());
        var inB = new GameObject("in b");

        Assert.Same(a, inA.gameObject.scene!.host);
        Assert.Same(b, inB.scene!.host);
        // b is the flow's host now; destroying and copying a's object still goes through a.
        EngineObject.Destroy(inA.gameObject);
        // Only a is stepped, so the destruction can have been carried out by a alone.
        a.Step();
        Assert.False(inA);
        Assert.Equal(0, a.Lifecycle.BehaviourCount);
        var copy = EngineObject.Instantiate(inB);
        Assert.Same(b, copy.scene!.host);
        // The original and its copy.
        Assert.Equal(2, b.Scenes.ActiveScene.rootCount);

        // A scene builder runs inside its host's frame: what it makes lands there, not in the later host.
        a.Scenes.Registry.Register("level", _ => new GameObject("built").AddComponent<Counter>());
        a.Scenes.LoadSceneAsync("level");
        a.Step();
        Assert.Equal("built", Assert.Single(a.Scenes.ActiveScene.GetRootGameObjects()).name);
        Assert.Equal(1, a.Lifecycle.BehaviourCount);
        // b's two objects carry no scripts, so a count above 0 would mean a's builder had leaked
        // into b.
        Assert.Equal(0, b.Lifecycle.BehaviourCount);
    }
}
