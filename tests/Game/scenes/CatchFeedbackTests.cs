/*
 * Lets an Autoplayer finger play a twelve-drop song and checks what the player sees after a catch
 * or a miss. Run builds a seeded scene with triggers, starts the song and presses the finger down;
 * PlayUntil then steers the finger and steps frames until an awaited event. After that,
 * StepSeconds lets the effects run on without steering. The die and finish flags are static and
 * are cleared before and after each test, and the tests of reduced motion save that setting before
 * the scene is built.
 */
using Canvasbeat.Engine;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Engine.Storage;
using Canvasbeat.Game.Scenes;
using Canvasbeat.Game.Tests.Play;
using Quorvel.Framework;

namespace Canvasbeat.Game.Tests.Scenes;

/// <summary>The look of catches and misses: bursts, squash, flash, streak pulses, the shatter and red edge, the HUD counters.</summary>
public sealed class CatchFeedbackTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance per test case, so each case has its own folder and a setting
    /// saved by one cannot reach another.
    /// </summary>
    private readonly string m_data = Directory.CreateTempSubdirectory("canvasbeat-feedback-").FullName;
    private readonly SettingsStore m_settings;
    private readonly AppEnvironment m_environment;

    public CatchFeedbackTests()
    {
        // Static flags outlive the test that set them, so a leftover death or finish would carry
        // into this run.
        GameStateManager.die = GameStateManager.finish = false;
        m_settings = new SettingsStore(Path.Combine(m_data, AppEnvironment.SettingsFileName), null);
        m_environment = new AppEnvironment(Engine.Platform.RuntimePlatform.LinuxPlayer, m_data, m_data, m_settings);
    }

    public void Dispose()
    {
        GameStateManager.die = GameStateManager.finish = false;
        Directory.Delete(m_data, true);
    }

    /// <summary>Twelve drops in the middle lane, 0.5 s apart, from 1 s on.</summary>
    private static SongsData Twelve() => FixtureSongs.Make("Demo", Enumerable.Range(0, 12).Select(i => (1f + i * 0.5f, 1f)), [(0f, 6)], length: 30);

    /// <summary>
    /// Indices in letPass are drops the finger leaves alone. The caller owns the returned scene and
    /// must dispose it; the tests do so with a separate using, as a deconstructed tuple cannot
    /// carry one.
    /// </summary>
    private (GameSceneFixture Scene, Autoplayer Finger) Run(SongsData song, IEnumerable<int>? letPass = null)
    {
        var s = new GameSceneFixture(new GameSceneOptions { Songs = [song], Seed = 7, SplashFolder = null }, triggers: true, environment: m_environment);
        var finger = new Autoplayer(s.Host.Input, s.Host.Screen, letPass);
        finger.Attach();
        s.Play(song.title);
        finger.Press();
        return (s, finger);
    }

    /// <summary>Steps frames with the finger playing until the condition holds; false after <paramref name="seconds"/>.</summary>
    private static bool PlayUntil(GameSceneFixture s, Autoplayer finger, Func<bool> condition, double seconds = 10)
    {
        for (var i = 0; i < seconds / GameSceneFixture.Frame; i++)
        {
            // Checked before stepping, so a condition that already holds costs no frame; the check
            // after the loop covers the last step.
            if (condition()) return true;
            // The finger has to move before the step, or the frame would run with the pointer
            // still at its previous place.
            finger.BeforeFrame();
            s.Step();
        }
        return condition();
    }

    /// <summary>
    /// Particles alive now in the named child of CatchFeedback. A misspelt name ends in a null
    /// reference, not in a count of zero.
    /// </summary>
    private static int Live(GameSceneFixture s, string system) => s.Find<CatchFeedback>().transform.Find(system)!.GetComponent<ParticleSystem>()!.particles.Count;

    [Fact]
    public void EachCatchBurstsInTheDropsColourSquashesThePaddleAndLightsTheLine()
    {
        var (s, finger) = Run(Twelve());
        using var _ = s;
        var feedback = s.Find<CatchFeedback>();
        var burst = feedback.transform.Find("CatchBurst")!.GetComponent<ParticleSystem>()!;
        Color? caught = null;
        // The colour is read inside the event, while the caught drop is at hand, and later
        // compared with the particles.
        s.Find<GetPaletteColision>().DropTaken += m => caught = m.GetComponent<PaintDrop>()!.dropColor;
        Assert.True(PlayUntil(s, finger, () => caught != null));
        s.Step();

        Assert.NotEmpty(burst.particles);
        Assert.All(burst.particles, p => Assert.Equal(caught, p.Color));
        Assert.True(feedback.Squashing);
        var model = feedback.paddleModel!;
        // Squashed means wider and lower than the resting scale at the same time.
        Assert.True(model.localScale.X > feedback.paddleScale.X && model.localScale.Y < feedback.paddleScale.Y);
        Assert.True(feedback.lineFlash!.enabled);

        // All of it settles back: the paddle at its own size, the flash out, the burst gone.
        s.StepSeconds(0.45);
        // The 0.45 s stepped before this stay under the 0.5 s between drops, so no second catch
        // can start the effects again.
        Assert.Equal(feedback.paddleScale, model.localScale);
        Assert.False(feedback.lineFlash.enabled);
        Assert.Empty(s.Host.Exceptions);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheTenthCatchInARowPulsesUnlessMotionIsReduced(bool reduceMotion, bool pulses)
    {
        ReduceMotionSetting.Save(m_settings, reduceMotion);
        var (s, finger) = Run(Twelve());
        using var _ = s;
        var tally = s.Find<RunTally>();
        var pulsedBefore = false;
        // Notes any pulse that is alive during an earlier catch. The limit of 9 leaves the tenth
        // catch out whether the tally has already counted it or still reads 9.
        s.Find<GetPaletteColision>().DropTaken += _ => pulsedBefore |= tally.streak < 9 && Live(s, "StreakPulse") > 0;
        Assert.True(PlayUntil(s, finger, () => tally.streak == 10));
        s.Step();

        Assert.False(pulsedBefore);
        Assert.Equal(pulses, Live(s, "StreakPulse") > 0);
        Assert.True(Live(s, "CatchBurst") > 0); // the plain burst is feedback, not motion
    }

    [Fact]
    public void AMissShattersTheDropFlashesTheEdgeRedOnceAndEndsTheStreak()
    {
        var (s, finger) = Run(Twelve(), letPass: [4]);
        using var _ = s;
        var tally = s.Find<RunTally>();
        var feedback = s.Find<CatchFeedback>();
        var game = s.Find<ZephGameFrameworkListener>();
        Assert.True(PlayUntil(s, finger, game.IsDie));
        s.Step();

        Assert.Equal(3, tally.longestStreak);
        Assert.Equal(0, tally.streak);
        Assert.InRange(Live(s, "MissShatter"), 1, feedback.shatterCount);
        Assert.True(feedback.edgeFlash!.enabled && feedback.edgeFlash.color.r > 0.9f && feedback.edgeFlash.color.a > 0);
        // The game stands still from the miss on, yet the pieces fall and the flash runs its course on real time,
        // seen without the loading cover and the hint over them until the revive card is due.
        Assert.Equal(0, Time.timeScale);
        var cover = s.Find<GameStateManager>().loadingCanvas!;
        var hint = s.Find<TutManager>().transform.GetChild(0).GetComponentsInChildren<Canvasbeat.Engine.UI.Widget>();
        // Both are active already and only their drawing is switched off, so activeSelf and
        // IsShowing read true while nothing covers the shatter.
        Assert.True(cover.activeSelf && s.Find<TutManager>().IsShowing);
        Assert.False(cover.GetComponent<Canvasbeat.Engine.UI.Canvas>()!.enabled);
        Assert.All(hint, w => Assert.False(w.enabled));
        var shatter = feedback.transform.Find("MissShatter")!.GetComponent<ParticleSystem>()!;
        // Height of the lowest piece, to be compared 0.3 s later; a drop of more than 0.1 while
        // timeScale is 0 proves that the pieces move on real time.
        var lowest = shatter.particles.Min(p => p.Position.Y);
        s.StepSeconds(0.3);
        Assert.True(shatter.particles.Min(p => p.Position.Y) < lowest - 0.1f);
        // Completes the delay begun by the 0.3 s above, so the cover and hint must be drawn from
        // here on.
        s.StepSeconds(StatePlay.ReviveCardDelay - 0.3);
        Assert.True(cover.GetComponent<Canvasbeat.Engine.UI.Canvas>()!.enabled);
        Assert.All(hint, w => Assert.True(w.enabled));
        s.StepSeconds(CatchFeedback.EdgeSeconds);
        Assert.False(feedback.edgeFlash.enabled);
        Assert.Empty(shatter.particles);
        Assert.Empty(s.Host.Exceptions);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCountersCountUpToTheScoreAndStreak(bool reduceMotion)
    {
        ReduceMotionSetting.Save(m_settings, reduceMotion);
        var (s, finger) = Run(Twelve());
        using var _ = s;
        var score = s.Find<ProgresBar>().transform.Find(RunCounters.ScoreName)!.GetComponent<CountUpLabel>()!;
        var streak = s.Find<ProgresBar>().transform.Find(RunCounters.StreakName)!.GetComponent<CountUpLabel>()!;
        var progress = s.Find<ProgresBar>();
        // Distinct values the label showed, in order. A catch is worth 10, so an in-between value
        // such as 4 can only come from counting up, while jumps leave multiples of 10 alone.
        var shown = new List<int>();
        Assert.True(PlayUntil(s, finger, () =>
        {
            if (shown.Count == 0 || shown[^1] != score.Shown) shown.Add(score.Shown);
            return progress.CurrentValue >= 30;
        }));
        // The last catch has only just raised the score, and the label needs this long to reach
        // it.
        s.StepSeconds(CountUpLabel.CountSeconds);

        Assert.Equal(progress.CurrentValue, score.Shown);
        Assert.Equal(s.Find<RunTally>().streak, streak.Shown);
        Assert.Equal("Score " + progress.CurrentValue, score.label!.text);
        // Counting up passes through values between the scores; reduce motion jumps straight to them.
        Assert.True(reduceMotion == shown.All(v => v % 10 == 0), string.Join(",", shown));
        // The list must already be sorted: the shown score never runs backwards.
        Assert.Equal(shown.Order(), shown);
    }
}
