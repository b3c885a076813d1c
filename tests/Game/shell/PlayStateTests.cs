/*
 * Takes the app from home through play, revive, preview and result, and checks what those states
 * record on the way. The game scene is replaced by a ScriptedGame, so a test sets the stars,
 * progress, length and moment of the miss instead of playing for them. A test boots the app, waits
 * for the home screen, taps a song and then compares the saved settings, the logged events and the
 * order of states visited. Services are looked up through the static Bootstrap, so they can be
 * asked for only after the boot.
 */
using Canvasbeat.Engine;
using Quorvel.Framework;
using Canvasbeat.Game.Driving;
using Quorvel.Tessaro.Core;

namespace Canvasbeat.Game.Tests.Shell;

/// <summary>The play and result states' bookkeeping around a run: star records, sources of the song events, impressions.</summary>
public sealed class PlayStateTests : IDisposable
{
    private readonly string m_data = Directory.CreateTempSubdirectory("canvasbeat-play-state").FullName;
    private ShellApp? m_app;

    public void Dispose()
    {
        m_app?.Dispose();
        Directory.Delete(m_data, true);
    }

    /// <summary>
    /// Does not wait for the home screen; the tests do that themselves. A record of 0 leaves the
    /// LEVEL_1 key unwritten, which covers a song that has no record yet.
    /// </summary>
    private ShellApp Boot(int stars, int record, int progress = 0) => m_app = ShellApp.Boot(m_data, ScriptedGame.Scene(length: 2, stars: stars, progress: progress), s =>
    {
        s.SetInt(CustomUserData.playTimes, 1);
        if (record > 0) s.SetInt("LEVEL_1", record);
    });

    /// <summary>
    /// The columns are the run's stars, the stored record, the record expected afterwards and the
    /// progress. The expected record is the higher of the first two: 2 stars against 3 leave 3, and
    /// 3 against 2 raise it to 3. Progress 99 and 100 sit on either side of the song_end rule.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 3, 99)]
    [InlineData(3, 2, 3, 100)]
    [InlineData(1, 0, 1, 0)]
    [InlineData(0, 0, 0, 0)]
    public void TheStarRecordOfALevelIsOnlyEverRaised(int runStars, int record, int expected, int progress)
    {
        var app = Boot(runStars, record, progress);
        var d = app.Driver;
        app.Do(d.WaitForScreen<StateHome>());
        app.Do(d.TapSong("Tundrel"));
        app.Do(d.WaitForScreen<StateResult>(10));

        Assert.Equal(expected, app.Environment.Settings.GetInt("LEVEL_1", 0));
        // The repository must agree with the saved setting. This relies on Tundrel being the first
        // song it returns.
        Assert.Equal(expected, Bootstrap.GetService<ISongRepository>()!.GetEntities().First().Star);
        // Only a song played to a progress of exactly 100 ends with song_end, just before its result.
        Assert.Equal(progress == 100 ? ["song_end", "song_result"] : ["song_result"], d.EventNames().Where(n => n is "song_end" or "song_result"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PlayNextOffersEverySongButTheOneJustPlayed(bool quitAfterAMiss)
    {
        // With a miss at 1 s the two-second song stops halfway and leads to the revive card;
        // float.MaxValue is never reached, so that run plays to its end.
        m_app = ShellApp.Boot(m_data, ScriptedGame.Scene(missAt: quitAfterAMiss ? 1 : float.MaxValue, length: 2), s => s.SetInt(CustomUserData.playTimes, 1));
        var d = m_app.Driver;
        m_app.Do(d.WaitForScreen<StateHome>());
        m_app.Do(d.TapSong("Mirefall"));
        if (quitAfterAMiss)
        {
            m_app.Do(d.WaitForScreen<StateRevive>(5));
            EngineObject.FindObjectOfType<ReviveController>()!.Quit();
        }
        m_app.Do(d.WaitForScreen<StateResult>(10));

        var all = Bootstrap.GetService<ISongRepository>()!.GetEntities().Select(s => s.Name).ToList();
        var offered = EngineObject.FindObjectOfType<ResultScreenController>()!.m_SongList!.Items.Select(s => s.Name);
        // Makes sure that the filter below really takes a song out; without it a misspelt name
        // would go unnoticed.
        Assert.Contains("Mirefall", all);
        // Compares the order as well: the offered songs keep the repository's order.
        Assert.Equal(all.Where(n => n != "Mirefall"), offered);
    }

    [Fact]
    public void TheReviveCardComesAFixedRealTimeAfterTheMissWhichStopsTheRunAtOnce()
    {
        m_app = ShellApp.Boot(m_data, ScriptedGame.Scene(missAt: 1), s => s.SetInt(CustomUserData.playTimes, 1));
        var d = m_app.Driver;
        m_app.Do(d.WaitForScreen<StateHome>());
        m_app.Do(d.TapSong("Tundrel"));
        m_app.Do(d.WaitForScreen<StatePlay>());
        var game = EngineObject.FindObjectOfType<ScriptedGame>()!;
        // ScriptedGame sets this flag only in Pause, not in its own miss, so the wait ends when
        // the play state has reacted to the miss.
        m_app.Do(d.WaitFor(() => game.paused, 5, "the miss"));
        // The miss sets the time scale to 0, so only the unscaled clock can measure the delay.
        var missedAt = Time.unscaledTimeAsDouble;
        var played = game.played;

        // The music stops on the miss's frame; the card waits while the miss is seen.
        Assert.Equal(["Pause"], game.calls.Where(c => c == "Pause"));
        Assert.IsType<StatePlay>(d.CurrentState);
        m_app.Do(d.WaitForState<StateRevive>(2));
        var waited = Time.unscaledTimeAsDouble - missedAt;
        // Pins the constant itself; the next check is relative to it and would accept any value.
        Assert.InRange(StatePlay.ReviveCardDelay, 0.4, 0.6);
        // States change on frames, so the card may come up to one frame after the delay is over.
        Assert.InRange(waited, StatePlay.ReviveCardDelay, StatePlay.ReviveCardDelay + ShellDriver.FrameSeconds);
        // The song must not have moved on while the card was awaited, and below, the revive state
        // must not have paused the game a second time.
        Assert.Equal(played, game.played);
        Assert.Equal(["Pause"], game.calls.Where(c => c == "Pause"));
        Assert.Equal(["song_fail"], d.EventNames("song_fail"));
        Assert.Equal(["HomeStateInit", "StateHome", "StatePlay", "StateRevive"], d.States);
    }

    [Fact]
    public void ASuggestedSongIsLoggedAsOneAndTheListCellsLogTheirImpressions()
    {
        var app = Boot(2, 0);
        var d = app.Driver;
        app.Do(d.WaitForScreen<StateHome>());
        // Slightly more than the 3 s that a card needs, and well short of a second such period.
        app.Do(d.Wait(3.2));
        // Each card on screen for over 3 s logs one impression.
        Assert.Equal(6, d.EventNames("song_impression").Count);
        app.Do(d.TapSong("Tundrel"));
        app.Do(d.WaitForScreen<StateResult>(10));

        // Marks the end of the first run's events, so that only those of the suggested song are
        // compared.
        var before = d.Events.Count;
        app.Do(d.TapSong("Mirefall"));
        app.Do(d.WaitForScreen<StatePlay>());
        var names = d.Events.Skip(before).Select(e => e.Name).ToList();
        Assert.Equal(["song_click", "song_suggest_click", "song_click", "song_suggest_show", "song_ap"], names);
        Assert.All(d.Events.Skip(before), e => Assert.Equal(("Mirefall", "Suggestion"), (e["song_name"], e["item_source"])));
        // The suggested song starts straight from the result, with no visit to the home screen
        // between.
        Assert.Equal(["HomeStateInit", "StateHome", "StatePlay", "StateResult", "StatePlay"], d.States);
    }

    [Fact]
    public void ReplayAndTheInGameHomeButtonLeadWhereTheySay()
    {
        var app = Boot(1, 0);
        var d = app.Driver;
        app.Do(d.WaitForScreen<StateHome>());
        app.Do(d.TapSong("Mirefall"));
        app.Do(d.WaitForScreen<StateResult>(10));
        app.Do(d.Tap("ReplayButton"));
        app.Do(d.WaitForScreen<StatePlay>());
        // ScriptedGame takes its song from the intent passed to Play, so this shows that the
        // replay handed the same song on.
        Assert.Equal("Mirefall", EngineObject.FindObjectOfType<ScriptedGame>()!.song?.Name);
        // The scripted scene holds nothing but the game object, so the button is made here and its
        // handler called directly.
        new GameObject("InGameHome").AddComponent<HomeButton>().GoBackHome();
        app.Do(d.WaitForScreen<StateHome>());
        Assert.Equal(["HomeStateInit", "StateHome", "StatePlay", "StateResult", "StatePlay", "StateHome"], d.States);
    }

    [Fact]
    public void APreviewPaidByAVideoClaimsTheSongAndStartsIt()
    {
        var app = Boot(1, 0);
        var d = app.Driver;
        // The context is filled with another song's values, so that any write by the preview would
        // show.
        var video = FakeVideoAds.Install();
        (video.Context.SongName, video.Context.Screen, video.Context.Type) = ("Tundrel", "result", "unlocksong");
        app.Do(d.WaitForScreen<StateHome>());
        app.Do(d.TapPreview("Ninefold"));
        app.Do(d.WaitForState<StatePreview>());
        app.Do(d.WaitFor(() => video.shows == 1, 2, "the preview's video"));
        // Pushed without an intent, the preview leaves the ad context as the last video set it.
        Assert.Equal(("Tundrel", "result", "unlocksong"), (video.Context.SongName, video.Context.Screen, video.Context.Type));
        app.Do(d.WaitForScreen<StatePlay>(10));

        Assert.Equal("Ninefold", EngineObject.FindObjectOfType<ScriptedGame>()!.song?.Name);
        Assert.NotNull(Bootstrap.GetService<IUserData>()!.GetClaim("5"));
        // The preview returns to the home state first, and the song starts from there.
        Assert.Equal(["HomeStateInit", "StateHome", "StatePreview", "StateHome", "StatePlay"], d.States);
        // Impressions depend on how long the cards stay on screen, so they are left out of the
        // comparison.
        Assert.Equal(["song_preview", "song_ap"], d.Events.Select(e => e.Name).Where(n => n != "song_impression"));
    }
}
