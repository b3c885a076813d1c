/*
 * Drives TutManager's press and release handlers on a stepped host and checks whether the game is
 * held. Before the tutorial mark is stored, lifting the finger freezes the game again; afterwards
 * only ShTut brings the hint back. The constructor builds the host, an empty settings store and
 * the overlay child, then takes one step so that the hint has started before a test begins. The
 * die and finish flags are static, so they are cleared both before and after each test.
 */
using Canvasbeat.Engine;
using Canvasbeat.Engine.Storage;
using Canvasbeat.Engine.Timing;
using Quorvel.Framework;

namespace Canvasbeat.Game.Tests.Play;

/// <summary>The hold-to-play hint before and after the tutorial mark.</summary>
public sealed class HintTests : IDisposable
{
    private readonly string m_data = Directory.CreateTempSubdirectory("canvasbeat-hint-").FullName;
    private readonly GameHost m_host = new(new SteppedClock());
    private readonly TutManager m_hint;
    private readonly GameObject m_overlay;

    public HintTests()
    {
        // The run flags are process-wide: what an earlier run left must not hold this one.
        GameStateManager.die = GameStateManager.finish = false;
        var settings = new SettingsStore(Path.Combine(m_data, AppEnvironment.SettingsFileName), null);
        m_host.Environment = new AppEnvironment(Engine.Platform.RuntimePlatform.LinuxPlayer, m_data, m_data, settings);
        var go = new GameObject("TutManager");
        // The overlay is created before the component is added, so it is there when TutManager
        // starts.
        m_overlay = go.CreateChild("Overlay");
        m_hint = go.AddComponent<TutManager>();
        m_host.Step();
    }

    public void Dispose()
    {
        GameStateManager.die = GameStateManager.finish = false;
        m_host.Dispose();
        Directory.Delete(m_data, true);
    }

    /// <summary>
    /// Needs both the visible overlay and a stopped clock, so a false result proves only that at
    /// least one of them has gone.
    /// </summary>
    private bool Frozen => m_overlay.activeSelf && Time.timeScale == 0;

    [Fact]
    public void BeforeTheMarkTheGameRunsOnlyWhileTheFingerIsDown()
    {
        Assert.True(Frozen); // shown at start
        m_hint.OnButtonDown();
        Assert.False(Frozen);
        m_hint.OnButtonUp();
        Assert.True(Frozen);
        m_hint.OnButtonDown();
        Assert.False(Frozen);
    }

    [Fact]
    public void AfterTheMarkLiftingDoesNothingAndTheHintWaitsOnlyAfterADeathOrRevive()
    {
        // Stores the tutorial mark; the hint shown at start still needs one press to go away.
        CustomUserData.AddPlayTimes();
        m_hint.OnButtonDown();
        m_hint.OnButtonUp();
        Assert.False(Frozen);

        // A death: the hint is up, and touches during the pulse or after the finish leave it up.
        m_hint.ShTut();
        // Each flag is tried alone, so each must block the press by itself; only with both cleared
        // does the press hide the hint.
        GameStateManager.die = true;
        m_hint.OnButtonDown();
        Assert.True(Frozen);
        GameStateManager.die = false;
        GameStateManager.finish = true;
        m_hint.OnButtonDown();
        Assert.True(Frozen);
        GameStateManager.finish = false;
        m_hint.OnButtonDown();
        Assert.False(Frozen);
    }

    [Fact]
    public void HidingTheHintUnloadsTheAdSceneStillOverTheGame()
    {
        var registry = m_host.Scenes.Registry;
        registry.Register("Boot", _ => { });
        registry.Register("Home", _ => { });
        registry.Register("ads", _ => new GameObject("AdsView").AddComponent<AdsController>());
        // Additive loading puts the scene on top of what is open, and the step lets the load
        // finish.
        m_host.Scenes.LoadSceneAsync("ads", Engine.Scenes.LoadSceneMode.Additive);
        m_host.Step();
        Assert.NotNull(m_host.Scenes.GetSceneByName("ads"));

        m_hint.OnButtonDown();
        // Three steps fall within the wait before unloading, so the scene is still there; ten more
        // go past it.
        m_host.Step(3);
        Assert.NotNull(m_host.Scenes.GetSceneByName("ads")); // after a wait of 0.1 s
        m_host.Step(10);
        Assert.Null(m_host.Scenes.GetSceneByName("ads"));
        Assert.Single(m_host.Log.Lines, l => l.Text == "LENGTH: 1");
    }
}
