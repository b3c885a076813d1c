/*
 * Plays the app from launch to result the way a player would, and checks screens, stored stars,
 * analytics events and ad rewards along the way. Boot writes the ads mode, starts the app and
 * returns once the home screen is ready; each test then hands driver steps to Do, which advances
 * the stepped clock until they finish. The static helpers read the running app through Bootstrap
 * and EngineObject, so they need Boot to have run. Durations are measured in unscaled time because
 * the game sets the time scale to 0 while it is frozen.
 */
using Canvasbeat.Game.Data;
using Canvasbeat.Game.Play;
using System.Text.Json;
using Canvasbeat.Engine;
using Canvasbeat.Game.Sdk;
using Quorvel.Framework;
using Canvasbeat.Game.Driving;
using Quorvel.Tessaro.Core;

namespace Canvasbeat.Game.Tests.Shell;

/// <summary>
/// The whole app on the stepped clock, played through its screens as a player would: the real game
/// scene with the autoplayer's finger on the paddle, and the ad stand-in's videos with their own timing.
/// </summary>
public sealed class WholeAppTests : IDisposable
{
    private readonly string m_data = Directory.CreateTempSubdirectory("canvasbeat-shell").FullName;
    /// <summary>
    /// Stays null when a test fails before its boot, which Dispose allows for.
    /// </summary>
    private ShellApp? m_app;

    public void Dispose()
    {
        m_app?.Dispose();
        Directory.Delete(m_data, true);
    }

    /// <summary>A player who has played before (the first launch's tutorial start is covered elsewhere); <paramref name="ads"/> is ads.json's mode.</summary>
    private ShellApp Boot(string ads = "fill", Action<Canvasbeat.Engine.Storage.SettingsStore>? seed = null)
    {
        // Written before the boot so that the app starts in the wanted mode.
        File.WriteAllText(Path.Combine(m_data, AdsSettings.FileName), $$"""{ "mode": "{{ads}}" }""");
        m_app = ShellApp.Boot(m_data, seed: s =>
        {
            // The test's own seed runs after this and can therefore override the play count.
            s.SetInt(CustomUserData.playTimes, 1);
            seed?.Invoke(s);
        });
        var d = m_app.Driver;
        m_app.Do(d.WaitForScreen<StateHome>());
        m_app.Do(d.WaitForAnalytics());
        // Tests that tap a locked song count on a video being ready. In mode "none" no video would
        // load and this wait would run into its 5 s limit.
        if (ads == "fill") m_app.Do(d.WaitFor(() => d.VideoReady, 5, "a rewarded video to load"));
        return m_app;
    }

    /// <summary>
    /// Single makes a missing or doubled song name fail here instead of giving a wrong song.
    /// </summary>
    private static ISongData Song(string name) => Bootstrap.GetService<ISongRepository>()!.GetEntities().Single(s => s.Name == name);

    /// <summary>
    /// Gives null while no MusicManager exists, which is the case once the game scene has been
    /// left.
    /// </summary>
    private static string? SongInTheGame() => EngineObject.FindObjectOfType<MusicManager>()?.songsData?.title;

    /// <summary>
    /// Keeps "song_click" or "continue_impression" and drops "videoads_show_ready" and
    /// "song_impression", so the expected lists hold only the steps of a run.
    /// </summary>
    private static bool Engagement(string name) => (name.StartsWith("song_") || name.StartsWith("continue_")) && name != "song_impression";

    /// <summary>The engagement events the analytics backend wrote to its file, in order.</summary>
    private List<string> EngagementEventsInFile() =>
        File.ReadAllLines(Path.Combine(m_data, "analytics", "events.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.TryGetProperty("event", out _))
            .Select(e => e.GetProperty("event").GetString()!)
            .Where(Engagement).ToList();

    [Fact]
    public void ARunFromLaunchThroughARevivePaidByAVideoToTheResultAndHome()
    {
        var app = Boot();
        var d = app.Driver;
        Assert.Equal("1.", d.SongCell("Tundrel")!.orderText!.text);
        // The hint unloads the ad scene by its build index.
        Assert.Equal("ads", app.Host.Scenes.Registry.NameOf(TutManager.AdsSceneBuildIndex));
        app.Do(d.TapSong("Tundrel"));
        app.Do(d.WaitForScreen<StatePlay>());
        Assert.Equal("Tundrel", SongInTheGame());

        // The finger catches every drop but the third; that miss freezes the game under the revive screen.
        var player = new PaddleRunPlayer(letPass: [3]);
        app.Do(d.Play(player, () => d.CurrentState is StateRevive, 60, "the miss"));
        app.Do(d.WaitForScreen<StateRevive>());
        Assert.Equal(("Tundrel", "2"), (d.TextOf("SongTitle"), d.TextOf("CountDown")));
        Assert.False(d.IsShown("NoThanksButton"));
        Assert.Equal(0, Time.timeScale);
        // A caught drop is worth 10: two were caught before the third was let pass, which gives
        // 20. The song_fail event below carries the same score.
        Assert.Equal(20, EngineObject.FindObjectOfType<ProgresBar>()!.mCurrentValue);
        Assert.Empty(EngineObject.FindObjectOfType<PaintingDropsSpawner>()!.paintDropsParent!.children);

        // The video plays its 5 s to the reward; the game then waits, frozen under the hint, for a touch.
        var continuedAt = Time.unscaledTime;
        app.Do(d.Tap("ContinueButton"));
        app.Do(d.WaitForState<StateAds>());
        app.Do(d.WaitFor(() => d.AdOnScreen != null, 2, "the video"));
        app.Do(d.WaitForState<StatePlay>(10));
        // The 5 s of video plus at most 0.3 s for changing states and bringing the video up.
        Assert.InRange(Time.unscaledTime - continuedAt, 5f, 5.3f);
        Assert.Equal(0, Time.timeScale);
        Assert.True(EngineObject.FindObjectOfType<TutManager>()!.IsShowing);
        var audio = EngineObject.FindObjectOfType<MusicManager>()!.delayedAudioSource!;
        // Taken while the game is frozen, to show below that the music goes on from the place
        // where it stopped and did not run on during the video.
        var heardAtRevive = audio.timeAsDouble;

        app.Do(d.Play(player, () => Time.timeScale > 0, 2, "the touch that resumes the run"));
        Assert.InRange(audio.timeAsDouble - heardAtRevive, 0, 0.05);
        app.Do(d.Play(player, () => d.CurrentState is StateResult, 120, "the end of the run"));
        app.Do(d.WaitForScreen<StateResult>());
        // Read while the result screen is up, since it is compared with the song_result event
        // after the app has gone home.
        var score = d.TextOf("Score");
        var shownStars = EngineObject.FindObjectOfType<ResultScreenController>()!.m_starList!.m_stars.Count(s => s.IsOn);
        Assert.Equal(("Tundrel", 3), (d.TextOf("SongTitle"), shownStars));
        app.Do(d.Tap("HomeButton"));
        app.Do(d.WaitForScreen<StateHome>());

        // Continuing leads from StateRevive back to StatePlay before StateAds opens, and StatePlay
        // comes once more when the video ends. That makes three entries for a single run.
        Assert.Equal(["HomeStateInit", "StateHome", "StatePlay", "StateRevive", "StatePlay", "StateAds", "StatePlay", "StateResult", "StateHome"], d.States);
        // The stars have to agree in three places: the stored setting, the song repository and the
        // cell in the home list.
        Assert.Equal(3, app.Environment.Settings.GetInt("LEVEL_1", 0));
        Assert.Equal(3, Song("Tundrel").Star);
        Assert.Equal(3, d.SongCell("Tundrel")!.m_starList!.m_stars.Count(s => s.IsOn));
        string[] engagement = ["song_click", "song_start", "song_ap", "song_fail", "song_revive", "continue_impression", "song_result"];
        // The driver's record and the backend's file are checked against one list, so an event
        // lost or reordered on its way to the disk shows up.
        Assert.Equal(engagement, d.EventNames().Where(Engagement));
        Assert.Equal(engagement, EngagementEventsInFile());
        var fail = d.Events.Single(e => e.Name == "song_fail");
        Assert.Equal(("0", "Tundrel", "1", "SongList", "True", "20"), (fail["song_id"], fail["song_name"], fail["level"], fail["type_song"], fail["AbleToContinue"], fail["score"]));
        Assert.Equal(score, d.Events.Single(e => e.Name == "song_result")["score"].ToString());
        Assert.Equal("SongList", d.Events.Single(e => e.Name == "song_start")["item_source"]);
        // After the revive the song's events carry the replay source.
        Assert.Equal("Replay", d.Events.Single(e => e.Name == "continue_impression")["item_source"]);
        // The ads state tells the video what it is for.
        var video = d.Events.Single(e => e.Name == "videoads_show_ready");
        Assert.Equal(("0", "Tundrel", "continue_game", "1", "continue"), (video["song_id"], video["song_name"], video["screen"], video["level"], video["type"]));
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void TheInGameHomeButtonLeavesTheRunAndTheNextSongPlays()
    {
        var app = Boot();
        var d = app.Driver;
        app.Do(d.TapSong("Tundrel"));
        app.Do(d.WaitForScreen<StatePlay>());
        var player = new PaddleRunPlayer();
        // Three catches at 10 points each, enough to show that the run is really under way before
        // it is left.
        app.Do(d.Play(player, () => EngineObject.FindObjectOfType<ProgresBar>()!.mCurrentValue >= 30, 30, "three drops caught"));
        // The finger leaves the paddle first, so the tap on the button is not mixed with a touch
        // still held down.
        player.Lift();
        app.Do(d.Tap("HomeButton"));
        app.Do(d.WaitForScreen<StateHome>());
        // With the old MusicManager gone, the title read after the next tap can only come from the
        // new run.
        Assert.Null(EngineObject.FindObjectOfType<MusicManager>());

        app.Do(d.TapSong("Mirefall"));
        app.Do(d.WaitForScreen<StatePlay>());
        Assert.Equal("Mirefall", SongInTheGame());
        app.Do(d.Play(new PaddleRunPlayer(), () => EngineObject.FindObjectOfType<ProgresBar>()!.mCurrentValue >= 30, 30, "three drops caught in the next song"));
        Assert.Equal(["HomeStateInit", "StateHome", "StatePlay", "StateHome", "StatePlay"], d.States);
        Assert.Empty(app.Host.Exceptions);
    }

    /// <summary>
    /// How the video offered for a locked song turns out: played to its reward, closed after 2 s of
    /// waiting, or never loaded because the ads mode is "none".
    /// </summary>
    public enum VideoEnd { Watched, ClosedEarly, NoneAvailable }

    [Theory]
    [InlineData(VideoEnd.Watched)]
    [InlineData(VideoEnd.ClosedEarly)]
    [InlineData(VideoEnd.NoneAvailable)]
    public void ALockedSongStartsOnlyAfterItsVideoWasWatchedToTheReward(VideoEnd end)
    {
        var app = Boot(ads: end == VideoEnd.NoneAvailable ? "none" : "fill");
        var d = app.Driver;
        Assert.True(d.SongCell("Ninefold")!.m_AdsIcon!.gameObject.activeSelf);

        var tappedAt = Time.unscaledTime;
        app.Do(d.TapSong("Ninefold"));
        if (end == VideoEnd.ClosedEarly)
        {
            // Well short of the 5 s a video needs to reach its reward.
            app.Do(d.Wait(2));
            app.Do(d.CloseAd());
        }
        // Both halves are needed: the app is still on the home screen right after the tap, so "not
        // in StateAds" alone could hold before the video has even begun.
        app.Do(d.WaitFor(() => d.States.Contains("StateAds") && d.CurrentState is not StateAds, 10, "the video to end"));
        // Claims are looked up by song id. Ninefold has id "5" and level "6", as the video event
        // below shows.
        var claim = Bootstrap.GetService<IUserData>()!.GetClaim("5");
        if (end == VideoEnd.Watched)
        {
            app.Do(d.WaitForScreen<StatePlay>());
            Assert.InRange(Time.unscaledTime - tappedAt, 5f, 6f);
            Assert.Equal("Ninefold", SongInTheGame());
            Assert.NotNull(claim);
            // The ads state returns to the home state first, and the song starts from there.
            Assert.Equal(["HomeStateInit", "StateHome", "StateAds", "StateHome", "StatePlay"], d.States);
            var video = d.Events.Single(e => e.Name == "videoads_show_ready");
            Assert.Equal(("5", "Ninefold", "home", "6", "unlocksong"), (video["song_id"], video["song_name"], video["screen"], video["level"], video["type"]));
            // What follows is about the two endings without a reward.
            return;
        }
        Assert.Null(claim);
        Assert.Null(d.AdOnScreen);
        Assert.Equal(["HomeStateInit", "StateHome", "StateAds", "StateHome"], d.States);
        var listener = EngineObject.FindObjectOfType<CustomEventListener>()!;
        if (end == VideoEnd.NoneAvailable)
        {
            // No video at all: the ads state gives up at once and the home screen says so.
            Assert.True(Time.unscaledTime - tappedAt < 0.2f);
            Assert.Contains(d.Log, l => l.Text == "VideoAds service is not available.");
            Assert.True(listener.noInternetAnimation!.enabled);
            // True stands for a song that is still locked: the reset test gets the same answer
            // while the cell shows its lock. A video that never came leaves the song locked,
            // whereas one closed early gives False.
            Assert.True(CustomUserData.CheckIfTheSongIsUnlocked("Ninefold"));
        }
        else
        {
            // Closed early: no reward. The list marked the song unlocked when the video was offered.
            Assert.InRange(Time.unscaledTime - tappedAt, 2f, 3f);
            Assert.False(CustomUserData.CheckIfTheSongIsUnlocked("Ninefold"));
        }
        // The home screen is usable again.
        app.Do(d.WaitFor(() => !d.IsShown("LoadingOverlay"), 2, "the loading overlay to go"));
        app.Do(d.Tap("SettingsButton"));
        app.Do(d.WaitForState<StateSetting>());
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void AVideoAskedForWhenNoneCanComeLeavesTheScreenUsable()
    {
        var app = Boot(ads: "none");
        var d = app.Driver;
        // One of the first four songs is marked free as it is tapped, and the screen covers itself for the start.
        app.Do(d.TapSong("Lanternwake"));
        // StateHome is also the state before the tap, so the history has to show that StateAds was
        // entered in between.
        app.Do(d.WaitFor(() => d.States.Contains("StateAds") && d.CurrentState is StateHome, 2, "the ads state to give up"));
        Assert.True(d.IsShown("LoadingOverlay"));
        app.Do(d.WaitFor(() => !d.IsShown("LoadingOverlay"), 2, "the loading overlay to go"));
        // No video can come in this mode, so the run can start only because the first tap marked
        // the song free.
        app.Do(d.TapSong("Lanternwake"));
        app.Do(d.WaitForScreen<StatePlay>());
        Assert.Equal("Lanternwake", SongInTheGame());
    }

    [Fact]
    public void AnAdsEntryTheGuardSwallowsEndsWithoutARewardAfterAShortWait()
    {
        var app = Boot();
        var d = app.Driver;
        app.Do(d.TapSong("Ninefold"));
        app.Do(d.WaitForState<StateAds>());
        app.Do(d.CloseAd());
        app.Do(d.WaitForState<StateHome>(5));

        // Another locked song within 3 s of the first video: the ads scene guard keeps the scene from
        // loading, so no video is asked for, and the state gives up after its wait.
        app.Do(d.WaitFor(() => !d.IsShown("LoadingOverlay"), 2, "the loading overlay to go"));
        var again = Time.unscaledTime;
        app.Do(d.TapSong("Lanternwake"));
        app.Do(d.WaitForState<StateAds>());
        app.Do(d.WaitForState<StateHome>(5));
        // The lower bound shows that the state really waited for an answer, the upper one that it
        // left soon after giving up.
        Assert.InRange(Time.unscaledTime - again, StateAds.SwallowedRequestWait, StateAds.SwallowedRequestWait + 0.2f);
        Assert.Null(d.AdOnScreen);
        // Lanternwake's id is "3"; giving up must not leave a claim that would unlock it.
        Assert.Null(Bootstrap.GetService<IUserData>()!.GetClaim("3"));
        Assert.Contains(d.Log, l => l.Text.StartsWith("No answer to the video request"));
    }

    [Fact]
    public void SettingsResetAsksFirstThenDeletesOnlyTheStarsAndUnlockedSongsAndTheListShowsIt()
    {
        // One star record and one unlocked song for the reset to delete, and three other settings
        // that have to survive it.
        var app = Boot(seed: s =>
        {
            s.SetInt("LEVEL_1", 3);
            s.SetString(CustomUserData.unlockedSongs, "Ninefold");
            s.SetInt(AudioOffsetSetting.KEY_AUDIO_OFFSET, -120);
            s.SetFloat(MusicVolumeSetting.KEY_MUSIC_VOLUME, 0.3f);
            s.SetInt(UserData.KEY_SOUND_ON, 0);
        });
        var d = app.Driver;
        Assert.Equal(3, d.SongCell("Tundrel")!.m_starList!.m_stars.Count(s => s.IsOn));
        Assert.False(d.SongCell("Ninefold")!.isLocked);
        // A key's type is not known here, so its value is read as text, int and float and the
        // three are joined. The audio offset, for one, brings "-120" through the int. Comparing
        // the same joined text after the reset reveals a changed value.
        var kept = app.Environment.Settings.Keys.Where(k => k != "LEVEL_1" && k != CustomUserData.unlockedSongs)
            .ToDictionary(k => k, k => app.Environment.Settings.GetString(k, "") + app.Environment.Settings.GetInt(k, 0) + app.Environment.Settings.GetFloat(k, 0));

        app.Do(d.Tap("SettingsButton"));
        app.Do(d.WaitForScreen<StateSetting>());
        // First round: opening the screen and leaving it without touching the reset button keeps
        // the stars.
        app.Do(d.Tap("BackButton"));
        app.Do(d.WaitForState<StateHome>());
        Assert.Equal(3, app.Environment.Settings.GetInt("LEVEL_1", 0));

        // The first tap only asks; leaving the screen then takes nothing.
        app.Do(d.Tap("SettingsButton"));
        app.Do(d.WaitForScreen<StateSetting>());
        app.Do(d.Tap("ResetButton"));
        // Frames have to pass before the next checks, or a reset that wrongly happened on the
        // first tap might not have shown yet.
        app.Do(d.Wait(0.1));
        Assert.IsType<StateSetting>(d.CurrentState);
        Assert.Contains("again", d.TextOf("ResetInfo"));
        app.Do(d.Tap("BackButton"));
        app.Do(d.WaitForState<StateHome>());
        Assert.Equal(3, app.Environment.Settings.GetInt("LEVEL_1", 0));

        app.Do(d.Tap("SettingsButton"));
        app.Do(d.WaitForScreen<StateSetting>());
        // Leaving the screen cancelled the pending question, so it takes two taps again from here.
        Assert.DoesNotContain("again", d.TextOf("ResetInfo"));
        app.Do(d.Tap("ResetButton"));
        app.Do(d.Wait(0.1));
        app.Do(d.Tap("ResetButton"));
        app.Do(d.WaitForState<StateHome>());
        app.Do(d.WaitFor(() => !d.IsShown("ResetButton"), 2, "the settings screen to close"));
        // A deleted key reads as the default given, here 0.
        Assert.Equal(0, app.Environment.Settings.GetInt("LEVEL_1", 0));
        Assert.True(CustomUserData.CheckIfTheSongIsUnlocked("Ninefold"));
        Assert.Equal(0, Song("Tundrel").Star);
        Assert.Equal(0, d.SongCell("Tundrel")!.m_starList!.m_stars.Count(s => s.IsOn));
        Assert.True(d.SongCell("Ninefold")!.isLocked);
        // Keys added since the snapshot are left out; a kept key that is missing or has another
        // value makes the dictionaries differ.
        Assert.Equal(kept, app.Environment.Settings.Keys.Where(kept.ContainsKey)
            .ToDictionary(k => k, k => app.Environment.Settings.GetString(k, "") + app.Environment.Settings.GetInt(k, 0) + app.Environment.Settings.GetFloat(k, 0)));
        Assert.Equal(kept.Count, app.Environment.Settings.Keys.Count(kept.ContainsKey));
        // On the disk as well: a new launch reads the same.
        var reread = new Canvasbeat.Engine.Storage.SettingsStore(app.Environment.Settings.FilePath, null);
        Assert.Equal((0, -120), (reread.GetInt("LEVEL_1", 0), reread.GetInt(AudioOffsetSetting.KEY_AUDIO_OFFSET, 0)));
    }

    // Another window holds the focus from before the first run: the run pauses as it starts, and stays paused.
    [Fact]
    public void AutoplayLeavesARunPausedByTheFocusUntilTheFocusComesBack()
    {
        var app = Boot();
        var d = app.Driver;
        var autoplay = new Autoplay(d, new PaddleRunPlayer(), songs: 1);
        // Taken away before autoplay makes its first step, so the run begins without the focus.
        app.Host.Input.WindowFocused = false;
        var runsStarted = 0;
        // Counts frames in which the game runs although the window lacks the focus; it has to stay
        // 0.
        var playingUnfocused = 0;
        double? pausedSince = null;
        CState? last = null;
        app.Host.FrameEnded += () =>
        {
            // Comparing with the previous frame's state counts entries into StatePlay, not the
            // frames spent there.
            if (d.CurrentState != last && d.CurrentState is StatePlay) runsStarted++;
            last = d.CurrentState;
            // StatePlay can be current before its scene has a PauseController; such frames say
            // nothing about pausing.
            if (d.CurrentState is not StatePlay || EngineObject.FindObjectOfType<PauseController>() is not { } pause) return;
            if (!app.Host.Input.WindowFocused && !pause.IsPaused) playingUnfocused++;
            // Keeps the first paused moment: the right side is evaluated only while the value is
            // null, and gives null again as long as the game is not paused.
            pausedSince ??= pause.IsPaused ? Time.unscaledTimeAsDouble : null;
            // Half a minute away, then the player comes back to the window.
            if (pausedSince is { } since && Time.unscaledTimeAsDouble - since > 30) app.Host.Input.WindowFocused = true;
        };

        // The limit has to cover the half minute away as well as the whole song.
        app.Do(autoplay.Steps(), 400);

        // Without a pause the focus would never come back, and the zero below would prove little.
        Assert.NotNull(pausedSince);
        // One run started and one finished, so autoplay sat out the pause instead of leaving and
        // starting the song again.
        Assert.Equal((1, 1, 0), (autoplay.RunsFinished, runsStarted, playingUnfocused));
        Assert.IsType<StateResult>(d.CurrentState);
        Assert.True(app.Environment.Settings.GetInt("LEVEL_1", 0) > 0);
    }
}
