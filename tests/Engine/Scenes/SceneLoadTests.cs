/*
 * Loads, unloads and messages scenes through the static SceneManager, acting on a host the test
 * has just created. Builder callbacks registered by scene name create the objects, and a request
 * takes effect when host.Step runs, so assertions about the new scene come after a step. Recorder
 * scripts write into one shared journal, which turns callback order into a list that can be
 * compared.
 */
using Canvasbeat.Engine.Scenes;

namespace Canvasbeat.Engine.Tests.Scenes;

public class SceneLoadTests
{
    [Fact]
    public void ALoadCompletesInALaterFrameWithAwakeThenTheNotificationThenStart()
    {
        using var host = TestHost.Create();
        var journal = new List<string>();
        host.Scenes.Registry.Register("game", scene =>
        {
            // The journal is assigned only after AddComponent returns. That works because Awake
            // waits until the builder has finished: "built" comes before "Awake" in the expected
            // list.
            var a = new GameObject("a").AddComponent<Recorder>();
            a.journal = journal;
            var b = new GameObject("b").AddComponent<Recorder>();
            b.journal = journal;
            b.label = "b";
            journal.Add("built");
        });
        SceneManager.sceneLoaded += (s, _) => journal.Add("loaded " + s.name);

        var op = SceneManager.LoadSceneAsync("game");
        Assert.False(op.isDone);
        Assert.Empty(journal);
        host.Step();
        Assert.True(op.isDone);
        // Awake and OnEnable finish for both objects before sceneLoaded fires, and Start follows
        // it. The suffix filter also drops labelled entries such as "b.LateUpdate".
        Assert.Equal(["built", "Awake", "b.Awake", "OnEnable", "b.OnEnable", "loaded game", "Start", "b.Start", "Update", "b.Update"],
            journal.Where(j => !j.EndsWith("LateUpdate") && !j.EndsWith("FixedUpdate")).ToList());
        Assert.Contains(host.Log.Lines, l => l.Contains("LOADING SCENE: game"));
    }

    [Fact]
    public void SingleLoadsReplaceScenesButKeepObjectsMarkedToStay()
    {
        using var host = TestHost.Create();
        host.Scenes.Registry.Register("one", _ => new GameObject("in one"));
        host.Scenes.Registry.Register("two", _ => new GameObject("in two"));
        var keeper = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keeper);

        SceneManager.LoadSceneAsync("one");
        host.Step();
        // The reference is kept so that its truth value can be tested later: it turns false once
        // the object is destroyed, though the variable itself is not null.
        var inOne = GameObject.Find("in one")!;
        SceneManager.LoadSceneAsync("two", LoadSceneMode.Additive);
        host.Step();
        Assert.NotNull(GameObject.Find("in two"));
        Assert.True(inOne);

        SceneManager.UnloadSceneAsync("two");
        host.Step();
        Assert.Null(GameObject.Find("in two"));

        // With no mode given, the load replaces the open scenes, unlike the additive one above.
        SceneManager.LoadSceneAsync("two");
        host.Step();
        Assert.False(inOne);
        Assert.True(keeper);
    }

    [Fact]
    public void UnknownScenesAreAClearError()
    {
        using var host = TestHost.Create();
        host.Scenes.Registry.Register("boot", _ => { });
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadSceneAsync("nope"));
        Assert.Contains("nope", e.Message);
        Assert.Contains("boot", e.Message);
    }

    private sealed class Receiver : MonoBehaviour
    {
        public string? got;
        public void OnPause(string why) => got = why;
    }

    [Fact]
    public void NamedMessagesReachRootsThatHaveTheMethodAndSkipTheRest()
    {
        using var host = TestHost.Create();
        Receiver? r = null;
        host.Scenes.Registry.Register("game", _ =>
        {
            // Runs during host.Step, so r is still null right after LoadSceneAsync.
            r = new GameObject("r").AddComponent<Receiver>();
            new GameObject("plain").AddComponent<Recorder>();
        });
        SceneManager.LoadSceneAsync("game");
        host.Step();
        SceneManager.GetSceneByName("game")!.SendMessageToRoots("OnPause", "ad");
        Assert.Equal("ad", r!.got);
        Assert.Empty(host.Exceptions);
    }
}
