/*
 * Runs a SceneBaseState on a clock that moves only when the test steps it, and checks which scenes
 * it loads and what it tells them. The constructor registers test scenes whose root object carries
 * SceneMessages; what those objects hear goes into one static list, while the names of loaded
 * scenes go into a list of the test's own. The tests call Enter, Exit, Pause and Resume themselves
 * and must step the world in between, because loads finish only as frames pass.
 */
using Canvasbeat.Engine;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Engine.Scenes;
using Canvasbeat.Game.Tests.Services;
using Canvasbeat.Game.Tests.Services.Core;
using Quorvel.Framework;
using Quorvel.Tessaro.Core.AdUnits;

namespace Canvasbeat.Game.Tests.Shell;

/// <summary>What a state's scene hears from it: the root object of each test scene writes every message down.</summary>
public class SceneMessages : MonoBehaviour
{
    /// <summary>
    /// Static because the scene factories create the components and the test holds no reference to
    /// them. It outlives a test, so the constructor of the tests clears it.
    /// </summary>
    public static readonly List<string> Heard = new();

    /// <summary>
    /// The scene's name leads each entry, so a message that reached the wrong scene can be told
    /// apart. A missing intent is written as null.
    /// </summary>
    public void OnSceneLoaded(StateIntentData? intent) => Heard.Add($"{gameObject.scene?.name}: loaded {intent?.getString("tag") ?? "null"}");
    public void OnPause() => Heard.Add($"{gameObject.scene?.name}: paused");
    /// <summary>
    /// Reads the intent without a null check, so the state has to supply one even when it is
    /// resumed with null.
    /// </summary>
    public void OnResume(StateIntentData intent) => Heard.Add($"{gameObject.scene?.name}: resumed code {intent.Code}, {(intent.getData("tag") == null ? "no data" : "data")}");
}

/// <summary>
/// Notes only the requests to load; hiding and showing leave no trace.
/// </summary>
public sealed class RecordingBanner : IBannerAds
{
    public List<BannerPosition> Loads { get; } = new();
    public void LoadBanner(BannerPosition position) => Loads.Add(position);
    public void HideBanner() { }
    public void ShowBanner() { }
}

/// <summary>A state that owns a scene, on the stepped clock: loads, messages to the scene, the ads-scene guard, the banner.</summary>
public sealed class SceneBaseStateTests : IDisposable
{
    private readonly KitWorld m_world = new();
    private readonly List<string> m_loads = new();

    public SceneBaseStateTests()
    {
        SceneMessages.Heard.Clear();
        foreach (var name in new[] { SceneBaseState.AdsSceneName, "menu", "other" })
            m_world.Host.Scenes.Registry.Register(name, _ => new GameObject("Root").AddComponent<SceneMessages>());
        // Hears of each load in the world, including those that a test starts itself.
        m_world.Host.Scenes.sceneLoaded += (scene, _) => m_loads.Add(scene.name);
    }

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// The services are in place before the state exists, and the fields are set before the caller
    /// enters it. The state is returned not yet entered.
    /// </summary>
    private SceneBaseState State(string sceneName, bool banner = false, params object[] services)
    {
        KitServices.Container(m_world, services);
        var state = new GameObject("State").AddComponent<SceneBaseState>();
        state.m_sceneName = sceneName;
        state.m_IsShowBannerAds = banner;
        return state;
    }

    private static StateIntentData Tagged(string tag)
    {
        var intent = new StateIntentData();
        intent.putData("tag", tag);
        return intent;
    }

    /// <summary>
    /// Sixty frames make a second, so 0.5 becomes 30 steps. Rounding keeps a product just under a
    /// whole number from losing a frame.
    /// </summary>
    private void Seconds(double seconds) => m_world.Host.Step((int)Math.Round(seconds * 60));

    [Fact]
    public void TheAdsSceneLoadsOnlyForAnEntryNoOtherEntryPrecededWithinThreeSeconds()
    {
        // The entries come at 0, 2 and 3.5 s. The second falls inside the first one's three
        // seconds and loads nothing; the reset at 3 s lets the third load again. The logged
        // counter is the value before the entry adds itself, hence 0, 1, 0.
        var state = State(SceneBaseState.AdsSceneName);
        state.Enter(null);
        Seconds(1);
        Assert.Equal(["ads"], m_loads);
        state.Exit();

        Seconds(1);
        state.Enter(null);
        Seconds(0.5);
        Assert.Equal(["ads"], m_loads);
        // An entry that loads nothing is counted too.
        Assert.Equal(2, state.loadedAdScenesCount);
        state.Exit();

        // The first entry's reset falls due 3 s after it, whatever the second entry scheduled.
        Seconds(0.5);
        // Were the reset put off by the second entry, it would come at 5 s and the count would
        // still be 2 here.
        Assert.Equal(0, state.loadedAdScenesCount);
        Seconds(0.5);
        state.Enter(null);
        Seconds(0.5);
        Assert.Equal(["ads", "ads"], m_loads);
        // The state's lines give the counter; the engine's own name the scene.
        Assert.Equal(["LOADING SCENE: 0", "LOADING SCENE: 1", "LOADING SCENE: 0"],
            m_world.Lines(LogLevel.Info).Where(l => l.StartsWith("LOADING SCENE: ") && char.IsAsciiDigit(l[^1])));
    }

    [Fact]
    public void EachCompletedLoadIsToldOnceAndPauseAndResumeReachOnlyTheStatesScene()
    {
        // One state is entered three times with a different tag each time, so a message repeated
        // from an earlier entry would show. The third entry is not left, which keeps its scene
        // loaded for the steps below.
        var state = State("menu");
        for (var entry = 1; entry <= 3; entry++)
        {
            state.Enter(Tagged("entry " + entry));
            m_world.Host.Step(2);
            if (entry < 3)
            {
                state.Exit();
                m_world.Host.Step(2);
            }
        }
        Assert.Equal(["menu: loaded entry 1", "menu: loaded entry 2", "menu: loaded entry 3"], SceneMessages.Heard);

        // Another scene's load is not the state's: nothing is told and the state's scene stays its own.
        SceneManager.LoadSceneAsync("other", LoadSceneMode.Additive);
        m_world.Host.Step(2);
        Assert.Equal("menu", state.LoadedScene?.name);
        Assert.Equal(3, SceneMessages.Heard.Count);

        // The other scene is still loaded and listens too, so a message sent to every scene would
        // add lines that start with its name.
        state.Pause();
        state.Resume(null);
        state.Resume(Tagged("result"));
        // The first three entries are the loads checked above. Resuming with null reaches the
        // scene as an intent with code 0 and no data.
        Assert.Equal(["menu: paused", "menu: resumed code 0, no data", "menu: resumed code 0, data"], SceneMessages.Heard.Skip(3));
    }

    [Fact]
    public void AStateWithoutASceneKeepsItsIntentAndAsksForItsBanner()
    {
        var banner = new RecordingBanner();
        // The empty scene name means that entering loads nothing; the scene loaded below is a
        // foreign one that the state must not take for its own.
        var state = State("", banner: true, banner);
        var intent = Tagged("first");
        state.Enter(intent);
        SceneManager.LoadSceneAsync("other", LoadSceneMode.Additive);
        m_world.Host.Step(2);
        Assert.Same(intent, state.IntentData);
        Assert.Equal([BannerPosition.BOTTOM], banner.Loads);
        Assert.Null(state.LoadedScene);
        Assert.Empty(SceneMessages.Heard);

        // With the banner service gone, the next entry must log a warning and carry on without
        // throwing.
        Quorvel.Tessaro.Core.Bootstrap.Instance!.m_Services.Remove(banner);
        state.Exit();
        state.Enter(null);
        Assert.Contains("Service IBannerAds is not found.", m_world.Lines(LogLevel.Warning));
    }
}
