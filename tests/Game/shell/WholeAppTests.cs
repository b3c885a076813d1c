using Canvasbeat.Engine;
using Canvasbeat.Engine.Animation;
using Quorvel.Framework;
using Quorvel.Framework.Driving;
using Quorvel.Tessaro.Core;

namespace Canvasbeat.Game.Tests.Shell;

/// <summary>The whole app on the stepped clock, played through its screens as a player would.</summary>
public sealed class WholeAppTests : IDisposable
{
    private readonly string m_data = Directory.CreateTempSubdirectory("canvasbeat-shell").FullName;
    private ShellApp? m_app;

    public void Dispose()
    {
        m_app?.Dispose();
        Directory.Delete(m_data, true);
    }

    /// <summary>A player who has played before (the first launch's tutorial start is covered elsewhere).</summary>
    private ShellApp Boot(float missAt = float.MaxValue, float length = 10, int stars = 2, Action<Canvasbeat.Engine.Storage.SettingsStore>? seed = null) =>
        m_app = ShellApp.Boot(m_data, ScriptedGame.Scene(missAt, length, stars), s =>
        {
            s.SetInt(CustomUserData.playTimes, 1);
            seed?.Invoke(s);
        });

    private static ISongData Song(string name) => Bootstrap.GetService<ISongRepository>()!.GetEntities().Single(s => s.Name == name);

    [Fact]
    public void A_run_from_launch_through_a_revive_paid_by_a_video_to_the_result_and_home()
    {
        var app = Boot(missAt: 3, length: 10, stars: 2);
        var d = app.Driver;
        var video = FakeVideoAds.Install();

        app.Do(d.WaitForScreen<StateHome>());
        Assert.Equal("1.", d.SongCell("Tundrel")!.orderText!.text);
        app.Do(d.TapSong("Tundrel"));
        app.Do(d.WaitForScreen<StatePlay>());
        var game = EngineObject.FindObjectOfType<ScriptedGame>()!;
        Assert.Equal("Tundrel", game.song?.Name);

        // The autoplayer plays until the miss; the game freezes under the revive screen.
        app.Do(d.Play(new TouchToResumePlayer(), () => d.CurrentState is StateRevive, 30, "the miss"));
        app.Do(d.WaitForScreen<StateRevive>());
        Assert.Equal(("Tundrel", "2"), (d.TextOf("SongTitle"), d.TextOf("CountDown")));
        Assert.False(d.IsShown("NoThanksButton"));
        Assert.Equal(0, Time.timeScale);

        app.Do(d.Tap("ContinueButton"));
        app.Do(d.WaitForState<StateAds>());
        Assert.Equal(("Tundrel", "continue_game", "continue", 1), (video.Context.SongName, video.Context.Screen, video.Context.Type, video.Context.Level));
        // The video plays its 5 s to the reward; the game then waits for a touch.
        app.Do(d.WaitForState<StatePlay>(10));
        Assert.Equal(["Play", "Pause", "Resume"], game.calls);
        Assert.True(game.waitingForTouch);
        app.Do(d.Play(new TouchToResumePlayer(), () => d.CurrentState is StateResult, 30, "the end of the run"));
        Assert.False(game.waitingForTouch);

        app.Do(d.WaitForScreen<StateResult>());
        Assert.Equal(("Tundrel", "420"), (d.TextOf("SongTitle"), d.TextOf("Score")));
        Assert.Equal([true, true, false], EngineObject.FindObjectOfType<ResultScreenController>()!.m_starList!.m_stars.Select(s => s.IsOn));
        app.Do(d.Tap("HomeButton"));
        app.Do(d.WaitForScreen<StateHome>());

        Assert.Equal(["HomeStateInit", "StateHome", "StatePlay", "StateRevive", "StatePlay", "StateAds", "StatePlay", "StateResult", "StateHome"], d.States);
        Assert.Equal(2, app.Environment.Settings.GetInt("LEVEL_1", 0));
        Assert.Equal(2, Song("Tundrel").Star);
        Assert.Equal(2, d.SongCell("Tundrel")!.m_starList!.m_stars.Count(s => s.IsOn));
        Assert.Equal(["song_click", "song_start", "song_ap", "song_fail", "song_revive", "continue_impression", "song_result"],
            d.Events.Select(e => e.Name).Where(n => (n.StartsWith("song_") || n.StartsWith("continue_")) && n != "song_impression").ToList());
        var fail = d.Events.Single(e => e.Name == "song_fail");
        Assert.Equal(("0", "Tundrel", "1", "SongList", "True", "420"), (fail["song_id"], fail["song_name"], fail["level"], fail["type_song"], fail["AbleToContinue"], fail["score"]));
        Assert.Equal("SongList", d.Events.Single(e => e.Name == "song_start")["item_source"]);
        // After the revive the song's events carry the replay source.
        Assert.Equal("Replay", d.Events.Single(e => e.Name == "continue_impression")["item_source"]);
        Assert.Empty(app.Host.Exceptions);
    }

    [Theory]
    [InlineData(FakeVideoAds.Mode.Watch)]
    [InlineData(FakeVideoAds.Mode.CloseEarly)]
    [InlineData(FakeVideoAds.Mode.None)]
    public void A_locked_song_starts_only_after_its_video_was_watched_to_the_reward(FakeVideoAds.Mode mode)
    {
        var app = Boot();
        var d = app.Driver;
        var video = FakeVideoAds.Install();
        video.mode = mode;
        app.Do(d.WaitForScreen<StateHome>());
        Assert.True(d.SongCell("Ninefold")!.m_AdsIcon!.gameObject.activeSelf);

        var tappedAt = Time.unscaledTime;
        app.Do(d.TapSong("Ninefold"));
        app.Do(d.WaitFor(() => d.States.Contains("StateAds") && d.CurrentState is not StateAds, 10, "the video to end"));
        var claim = Bootstrap.GetService<IUserData>()!.GetClaim("5");
        if (mode == FakeVideoAds.Mode.Watch)
        {
            app.Do(d.WaitForScreen<StatePlay>());
            Assert.Equal("Ninefold", EngineObject.FindObjectOfType<ScriptedGame>()!.song?.Name);
            Assert.NotNull(claim);
            Assert.Equal(["HomeStateInit", "StateHome", "StateAds", "StateHome", "StatePlay"], d.States);
            Assert.Equal(("Ninefold", "home", "unlocksong", 6), (video.Context.SongName, video.Context.Screen, video.Context.Type, video.Context.Level));
            return;
        }
        Assert.Null(claim);
        Assert.Equal(["HomeStateInit", "StateHome", "StateAds", "StateHome"], d.States);
        var listener = EngineObject.FindObjectOfType<CustomEventListener>()!;
        if (mode == FakeVideoAds.Mode.None)
        {
            // No video at all: the ads state gives up at once and the home screen says so.
            Assert.True(Time.unscaledTime - tappedAt < 0.2f);
            Assert.Contains(d.Log, l => l.Text == "VideoAds service is not available.");
            Assert.True(listener.noInternetAnimation!.enabled);
            Assert.Equal(0, video.shows);
            Assert.True(CustomUserData.CheckIfTheSongIsUnlocked("Ninefold"));
        }
        else
        {
            // Closed early: no reward. The list marked the song unlocked when the video was offered.
            Assert.Equal(1, video.shows);
            Assert.False(CustomUserData.CheckIfTheSongIsUnlocked("Ninefold"));
        }
        // The home screen is usable again.
        app.Do(d.WaitFor(() => !d.IsShown("LoadingOverlay"), 2, "the loading overlay to go"));
        app.Do(d.Tap("SettingsButton"));
        app.Do(d.WaitForState<StateSetting>());
    }

    [Fact]
    public void An_ads_entry_the_guard_swallows_ends_without_a_reward_after_a_short_wait()
    {
        var app = Boot();
        var d = app.Driver;
        var video = FakeVideoAds.Install();
        video.mode = FakeVideoAds.Mode.CloseEarly;
        app.Do(d.WaitForScreen<StateHome>());
        app.Do(d.TapSong("Ninefold"));
        app.Do(d.WaitForState<StateAds>());
        app.Do(d.WaitForState<StateHome>(5));

        // Another locked song within 3 s of the first video: the ads scene guard keeps the scene from
        // loading, so no video is asked for, and the state gives up after its wait.
        app.Do(d.WaitFor(() => !d.IsShown("LoadingOverlay"), 2, "the loading overlay to go"));
        var again = Time.unscaledTime;
        app.Do(d.TapSong("Lanternwake"));
        app.Do(d.WaitForState<StateAds>());
        app.Do(d.WaitForState<StateHome>(5));
        Assert.InRange(Time.unscaledTime - again, StateAds.SwallowedRequestWait, StateAds.SwallowedRequestWait + 0.2f);
        Assert.Equal(1, video.shows);
        Assert.Null(Bootstrap.GetService<IUserData>()!.GetClaim("3"));
        Assert.Contains(d.Log, l => l.Text.StartsWith("No answer to the video request"));
    }

    [Fact]
    public void Settings_reset_deletes_the_stars_and_unlocked_songs_and_back_changes_nothing()
    {
        var app = Boot(seed: s =>
        {
            s.SetInt("LEVEL_1", 3);
            s.SetString(CustomUserData.unlockedSongs, "Ninefold");
        });
        var d = app.Driver;
        app.Do(d.WaitForScreen<StateHome>());
        Assert.Equal(3, d.SongCell("Tundrel")!.m_starList!.m_stars.Count(s => s.IsOn));
        Assert.False(d.SongCell("Ninefold")!.isLocked);

        app.Do(d.Tap("SettingsButton"));
        app.Do(d.WaitForScreen<StateSetting>());
        app.Do(d.Tap("BackButton"));
        app.Do(d.WaitForState<StateHome>());
        Assert.Equal(3, app.Environment.Settings.GetInt("LEVEL_1", 0));

        app.Do(d.Tap("SettingsButton"));
        app.Do(d.WaitForScreen<StateSetting>());
        app.Do(d.Tap("ResetButton"));
        app.Do(d.WaitForState<StateHome>());
        app.Do(d.WaitFor(() => !d.IsShown("ResetButton"), 2, "the settings screen to close"));
        Assert.Equal(0, app.Environment.Settings.GetInt("LEVEL_1", 0));
        Assert.True(CustomUserData.CheckIfTheSongIsUnlocked("Ninefold"));
        // The entries in memory keep their stars until the list is read again.
        Assert.Equal(3, Song("Tundrel").Star);
        Assert.Equal(["HomeStateInit", "StateHome", "StateSetting", "StateHome", "StateSetting", "StateHome"], d.States);
    }
}
