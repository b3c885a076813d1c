using Canvasbeat.Engine;
using Canvasbeat.Engine.Storage;
using Canvasbeat.Game.Scenes;
using Canvasbeat.Game.Tests.Scenes;
using Quorvel.Framework;

namespace Canvasbeat.Game.Tests.Play;

/// <summary>A run through the scene's IGame: deaths, the one revive, the resume on the next touch, the finish.</summary>
public sealed class RunControllerTests : IDisposable
{
    private readonly string m_data = Directory.CreateTempSubdirectory("canvasbeat-run-").FullName;
    private readonly AppEnvironment m_environment;

    public RunControllerTests()
    {
        // The run flags are process-wide: what an earlier run left must not hold this one.
        GameStateManager.die = GameStateManager.finish = false;
        // The tutorial mark and the level live in the settings.
        var settings = new SettingsStore(Path.Combine(m_data, AppEnvironment.SettingsFileName), null);
        m_environment = new AppEnvironment(Engine.Platform.RuntimePlatform.LinuxPlayer, m_data, m_data, settings);
    }

    public void Dispose()
    {
        GameStateManager.die = GameStateManager.finish = false;
        Directory.Delete(m_data, true);
    }

    /// <summary>Drops every 0.6 s in the far-left lane, where a paddle left in the middle never reaches.</summary>
    private static SongsData FarLeft() => FixtureSongs.Make("Left", Enumerable.Range(0, 40).Select(i => (1f + i * 0.6f, 1f)), [(0f, 0)], length: 40);

    private static bool WaitFor(GameSceneFixture s, Func<bool> condition, double seconds = 30) => s.Host.StepUntil(condition, seconds, GameSceneFixture.Frame);

    [Fact]
    public void TheFirstMissDiesWithAReviveTheResumeWaitsForATouchTheSecondMissFinishes()
    {
        using var s = GameSceneFixture.ForRuns(m_environment, FarLeft());
        var game = s.Play("Left");
        var finger = new Autoplayer(s.Host.Input, s.Host.Screen);
        finger.Attach();
        finger.Press(); // the paddle stays in the middle
        var run = s.GameState;

        Assert.True(WaitFor(s, game.IsDie));
        var diedAt = s.Host.TimeState.unscaledTime;
        var clockAtDeath = s.Scheduler.currentTime;
        Assert.Empty(s.Drops);
        Assert.True(s.Scheduler.pause);
        Assert.False(s.Music.delayedAudioSource!.isPlaying);
        Assert.Equal(0, Time.timeScale);
        Assert.True(s.Find<TutManager>().IsShowing);
        Assert.True(run.alreadyDiedThisGame);
        Assert.False(game.IsFinish());

        // The pulse lasts half a second of real time, though game time stands still.
        Assert.True(WaitFor(s, () => !game.IsDie(), 1));
        Assert.InRange(s.Host.TimeState.unscaledTime - diedAt, 0.5 - 1e-6, 0.5 + GameSceneFixture.Frame + 1e-6);

        game.Pause();
        game.Resume();
        Assert.False(game.IsDie() || game.IsFinish());
        Assert.True(run.alreadyDiedThisGame);
        s.Step(30);
        Assert.Equal(clockAtDeath, s.Scheduler.currentTime); // frozen under the hint until the touch
        // A tap shorter than a frame still counts as the touch that resumes.
        s.Host.Input.ReleasePointer(s.Host.Input.PointerPosition);
        s.Host.Input.PressPointer(s.Host.Input.PointerPosition);
        s.Host.Input.ReleasePointer(s.Host.Input.PointerPosition);
        s.Step();
        Assert.False(s.Find<TutManager>().IsShowing);
        Assert.Equal(1, Time.timeScale);
        s.Step();
        // The song clock goes on from where it stopped, not from where it would have been.
        Assert.InRange(s.Scheduler.currentTime - clockAtDeath, 0, 2 * 0.02f + 1e-4);
        Assert.True(s.Music.delayedAudioSource!.isPlaying);

        Assert.True(WaitFor(s, game.IsFinish));
        Assert.False(game.IsDie());
        Assert.False(run.alreadyDiedThisGame);
        Assert.False(s.Music.delayedAudioSource.isPlaying);
        Assert.False(run.homeButton!.activeSelf);
        Assert.True(run.loadingCanvas!.activeSelf);
        Assert.Equal(1, CustomUserData.TutorialCompleted());
        Assert.Empty(s.Host.Exceptions);
    }

    [Fact]
    public void APlayTakesTheCataloguesSongAndANewStartClearsTheFinish()
    {
        var other = FixtureSongs.Evenly("Other", 3, 1, 0.5f);
        using var s = GameSceneFixture.ForRuns(m_environment, FarLeft(), other);
        GameStateManager.finish = true;
        var game = s.Play("Other");
        Assert.False(game.IsFinish());
        Assert.Same(s.Music.songDatas[1], s.Music.songsData);
        Assert.True(s.GameState.homeButton!.activeSelf);
        Assert.False(s.GameState.loadingCanvas!.activeSelf);
        Assert.Contains(s.Host.Log.Lines, l => l.Contains("Plovex: GAME START"));
    }

    [Fact]
    public void ThePerformanceCarriesScoreStarsRewardAndAReasonToContinue()
    {
        using var s = GameSceneFixture.ForRuns(m_environment, FarLeft());
        var game = s.Play("Left");
        var bar = s.Find<ProgresBar>();
        bar.Max = 200;
        for (var i = 0; i < 150; i++) bar.AddValue();
        var p = game.GetPerformance();
        Assert.Equal((1500, 3, 0, 0), (p.Score, p.Stars, p.Progress, p.PlayTime));
        Assert.Equal((1, SoftCurrencyType.SoftCurrency1), (p.Reward!.Amount, p.Reward.CurrencyType));
        Assert.Equal(("", "", true), (p.FailedReason!.Challenge, p.FailedReason.Obstacle, p.FailedReason.AbleToContinue));
        Assert.NotSame(p, game.GetPerformance());
    }
}
