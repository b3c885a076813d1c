using Canvasbeat.Engine;
using Canvasbeat.Game.Driving;
using Canvasbeat.Game.Sdk;
using Quorvel.Framework;

namespace Canvasbeat.Game.Tests.Shell;

/// <summary>A run left while the hold-to-play hint freezes the game gives the screens that follow their time back.</summary>
public sealed class LeavingARunTests : IDisposable
{
    private readonly string m_data = Directory.CreateTempSubdirectory("canvasbeat-leave").FullName;
    private ShellApp m_app = null!;

    public void Dispose()
    {
        m_app.Dispose();
        Directory.Delete(m_data, true);
    }

    /// <summary>A player who has died once before, or one on the first launch (whose home list starts the first song by itself).</summary>
    private ShellDriver Boot(bool newPlayer = false)
    {
        File.WriteAllText(Path.Combine(m_data, AdsSettings.FileName), """{ "mode": "fill" }""");
        m_app = ShellApp.Boot(m_data, seed: s => { if (!newPlayer) s.SetInt(CustomUserData.playTimes, 1); });
        m_app.Do(m_app.Driver.WaitForScreen<StateHome>());
        m_app.Do(m_app.Driver.WaitForAnalytics());
        return m_app.Driver;
    }

    private IEnumerable<System.Collections.IEnumerator> DeclineTheRevive()
    {
        var d = m_app.Driver;
        yield return d.Play(new PaddleRunPlayer(letPass: [3]), () => d.CurrentState is StateRevive, 60, "the miss");
        yield return d.WaitFor(() => d.IsShown("NoThanksButton"), 5, "the decline button");
        yield return d.Tap("NoThanksButton");
        yield return d.WaitForScreen<StateResult>();
    }

    private IEnumerable<System.Collections.IEnumerator> GoHomeUnderTheHint()
    {
        var d = m_app.Driver;
        // Before the first touch the hint holds the run.
        yield return d.Wait(0.5);
        Assert.True(EngineObject.FindObjectOfType<TutManager>()!.IsShowing);
        yield return d.Tap("HomeButton");
        yield return d.WaitForScreen<StateHome>();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheScreenAfterTheRunRunsAndItsCardsLogTheirImpressions(bool died)
    {
        var d = Boot();
        m_app.Do(d.TapSong("Tundrel"));
        m_app.Do(d.WaitForScreen<StatePlay>());
        foreach (var step in died ? DeclineTheRevive() : GoHomeUnderTheHint()) m_app.Do(step);
        var before = d.EventNames("song_impression").Count;
        m_app.Do(d.Wait(3.5));

        Assert.Equal(1, Time.timeScale);
        Assert.True(d.EventNames("song_impression").Count > before, "no card logged an impression");
        Assert.Empty(m_app.Host.Exceptions);
    }

    [Fact]
    public void ANewPlayerWhoGoesHomeUnderTheHintIsNotLeftOnACoveredFrozenHomeScreen()
    {
        var d = Boot(newPlayer: true);
        m_app.Do(d.WaitForScreen<StatePlay>(5));
        foreach (var step in GoHomeUnderTheHint()) m_app.Do(step);
        // The loading cover is up over the list; the list's start of the first song is what moves on from it.
        Assert.True(EngineObject.FindObjectOfType<CustomEventListener>()!.loadingScreen!.activeSelf);
        m_app.Do(d.WaitForScreen<StatePlay>(3));
        Assert.Equal(["HomeStateInit", "StateHome", "StatePlay", "StateHome", "StatePlay"], d.States);
    }
}
