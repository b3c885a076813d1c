/*
 * Plays through the whole app with a scripted driver to check the Escape key on each screen and
 * the settings kept between launches. Boot starts an app over the test's data folder, and the
 * driver taps named controls and waits for screens. Every action passes through app.Do, which runs
 * it to its end before the next assertion. Calling Boot again in the same test acts as a restart,
 * because the folder stays while the app is replaced.
 */
using Canvasbeat.Engine;
using Canvasbeat.Engine.InputSystem;
using Canvasbeat.Engine.Storage;
using Canvasbeat.Game.Data;
using Canvasbeat.Game.Play;
using Canvasbeat.Game.Shell;
using Quorvel.Framework;
using Canvasbeat.Game.Driving;

namespace Canvasbeat.Game.Tests.Shell;

/// <summary>Esc on each screen, the pause over a real run, and the settings screen's controls across a restart.</summary>
public sealed class EscapeAndSettingsTests : IDisposable
{
    /// <summary>
    /// The folder belongs to the test, not to the app, so the settings file in it outlives a second
    /// Boot.
    /// </summary>
    private readonly string m_data = Directory.CreateTempSubdirectory("canvasbeat-escape").FullName;
    private ShellApp? m_app;

    /// <summary>
    /// These flags are static, so a run that ended in one test would otherwise leak into the next.
    /// They are cleared again in Dispose.
    /// </summary>
    public EscapeAndSettingsTests() => GameStateManager.die = GameStateManager.finish = false;

    public void Dispose()
    {
        m_app?.Dispose();
        GameStateManager.die = GameStateManager.finish = false;
        Directory.Delete(m_data, true);
    }

    private ShellApp Boot(Action<Canvasbeat.Engine.Scenes.Scene>? game = null)
    {
        // The previous app is closed first, so that two never share the data folder. Each boot, a
        // restart included, sets playTimes to 1.
        m_app?.Dispose();
        return m_app = ShellApp.Boot(m_data, game, s => s.SetInt(CustomUserData.playTimes, 1));
    }

    private void Esc()
    {
        m_app!.Host.Input.TapKey(KeyCode.Escape);
        // The short wait lets frames run, so the key press has been handled by the time the caller
        // asserts.
        m_app.Do(m_app.Driver.Wait(0.05));
    }

    [Fact]
    public void EscGoesBackFromSettingsAndCalibrationPausesAndResumesARunAndQuitsFromHome()
    {
        var app = Boot();
        var d = app.Driver;
        app.Do(d.WaitForScreen<StateHome>());
        app.Do(d.Tap("SettingsButton"));
        app.Do(d.WaitForScreen<StateSetting>());
        app.Do(d.Tap("CalibrateButton"));
        app.Do(d.WaitForScreen<StateCalibration>());
        Esc();
        app.Do(d.WaitForScreen<StateSetting>());
        Esc();
        app.Do(d.WaitForScreen<StateHome>());
        // Two Esc presses have led back here from calibration. Neither may count as a request to
        // quit, which is reserved for Esc on the home screen itself.
        Assert.False(app.Host.Input.QuitRequested);

        app.Do(d.TapSong("Tundrel"));
        app.Do(d.WaitForScreen<StatePlay>());
        app.Do(d.TapScreen());
        app.Do(d.Wait(0.5));
        Assert.IsType<StatePlay>(d.CurrentState);
        var pause = EngineObject.FindObjectOfType<PauseController>()!;
        Esc();
        Assert.True(pause.IsPaused);
        Assert.True(d.IsShown("PauseOverlay"));
        // The pause works by stopping scaled time, so resuming or leaving has to set the scale
        // back.
        Assert.Equal(0, Time.timeScale);
        Esc();
        Assert.False(pause.IsPaused);
        Assert.True(EngineObject.FindObjectOfType<TutManager>()!.IsShowing); // the hint waits for the touch

        // Pauses again to leave by the overlay's button. The scale must be 1 on the home screen,
        // or the pause would carry over to it.
        Esc();
        app.Do(d.Tap("PauseHomeButton"));
        app.Do(d.WaitForScreen<StateHome>());
        Assert.Equal(1, Time.timeScale);
        Esc();
        Assert.True(app.Host.Input.QuitRequested);
    }

    [Fact]
    public void EscOnTheReviveScreenDeclinesAndOnTheResultGoesHome()
    {
        // The scripted scene contains a miss, which brings up the revive screen without depending
        // on a real song.
        var app = Boot(ScriptedGame.Scene(missAt: 3, length: 10, stars: 1));
        var d = app.Driver;
        app.Do(d.WaitForScreen<StateHome>());
        app.Do(d.TapSong("Tundrel"));
        app.Do(d.WaitForScreen<StatePlay>());
        app.Do(d.Play(new PaddleRunPlayer(), () => d.CurrentState is StateRevive, 30, "the miss"));
        app.Do(d.WaitForScreen<StateRevive>());
        Esc();
        app.Do(d.WaitForScreen<StateResult>());
        Esc();
        app.Do(d.WaitForScreen<StateHome>());
    }

    [Fact]
    public void TheSettingsScreensSwitchesVolumeAndDifficultySurviveARestart()
    {
        var app = Boot();
        var d = app.Driver;
        app.Do(d.WaitForScreen<StateHome>());
        app.Do(d.Tap("SettingsButton"));
        app.Do(d.WaitForScreen<StateSetting>());
        Assert.Equal(("On", "On", "100%"), (SwitchText(d, "MusicSwitch"), SwitchText(d, "SoundSwitch"), d.TextOf("VolumeValue")));
        app.Do(d.Tap("MusicSwitch"));
        app.Do(d.Tap("SoundSwitch"));
        // Each tap lowers the volume by ten points, so two take it from 100% to 80%, stored as
        // 0.8.
        app.Do(d.Tap("VolumeDown"));
        app.Do(d.Tap("VolumeDown"));
        app.Do(d.Tap("HardButton"));
        Assert.Equal("Off", SwitchText(d, "ReduceMotionSwitch"));
        app.Do(d.Tap("ReduceMotionSwitch"));
        Assert.Equal(("Off", "Off", "80%"), (SwitchText(d, "MusicSwitch"), SwitchText(d, "SoundSwitch"), d.TextOf("VolumeValue")));

        // A new launch reads them from the settings file.
        app = Boot();
        d = app.Driver;
        // Opens the settings file directly, apart from the app. The fallback of 1 for the switches
        // and the volume differs from the expected 0, 0 and 0.8, so a missing key would fail the
        // test.
        var settings = new SettingsStore(Path.Combine(m_data, AppEnvironment.SettingsFileName), null);
        Assert.Equal((0, 0, 0.8f, (int)Difficulty.Hard), (settings.GetInt(UserData.KEY_MUSIC_ON, 1), settings.GetInt(UserData.KEY_SOUND_ON, 1),
            settings.GetFloat(MusicVolumeSetting.KEY_MUSIC_VOLUME, 1), settings.GetInt(DifficultySetting.KEY_DIFFICULTY, 1)));
        Assert.True(ReduceMotionSetting.Read(settings));
        app.Do(d.WaitForScreen<StateHome>());
        app.Do(d.Tap("SettingsButton"));
        app.Do(d.WaitForScreen<StateSetting>());
        Assert.Equal(("Off", "Off", "80%"), (SwitchText(d, "MusicSwitch"), SwitchText(d, "SoundSwitch"), d.TextOf("VolumeValue")));
        Assert.Equal("On", SwitchText(d, "ReduceMotionSwitch"));

        // The next run plays the music quieter and the paddle silent.
        Esc();
        app.Do(d.WaitForScreen<StateHome>());
        app.Do(d.TapSong("Tundrel"));
        app.Do(d.WaitForScreen<StatePlay>());
        var sound = EngineObject.FindObjectOfType<GameSound>()!;
        // With the music switched off the source's volume is 0, not the stored 0.8.
        Assert.Equal((false, false, 0f), (sound.musicOn, sound.soundOn, sound.music!.volume));
    }

    /// <summary>
    /// The On or Off label is a Text beneath the named control, so it is looked up among the
    /// children.
    /// </summary>
    private static string SwitchText(ShellDriver d, string name) => d.Find(name).GetComponentInChildren<Engine.UI.Text>()!.text;
}
