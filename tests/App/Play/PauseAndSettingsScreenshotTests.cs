using Canvasbeat.Engine;
using Canvasbeat.Engine.InputSystem;
using Canvasbeat.Game.Shell;
using Quorvel.Framework;
using Canvasbeat.Game.Driving;

namespace Canvasbeat.App.Tests.Play;

/// <summary>
/// The settings screen with its sound and difficulty controls, the calibration opened from it, and the pause
/// overlay over a run, in a real window under Xvfb on the stepped clock; kept under test-output/ for a look.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class PauseAndSettingsScreenshotTests : IDisposable
{
    private readonly string m_data = Directory.CreateTempSubdirectory("canvasbeat-shots2").FullName;

    public void Dispose() => Directory.Delete(m_data, true);

    [SkippableFact]
    public void SettingsCalibrationAndPauseShowInTheWindow()
    {
        using var app = ShellApp.Boot(m_data, seed: s => s.SetInt(CustomUserData.playTimes, 1));
        using (var window = ScreenshotWindow.Open(app))
        {
            var d = app.Driver;
            void Shot(string name) => window.Shot(name);

            app.Do(d.WaitForScreen<StateHome>());
            app.Do(d.Tap("SettingsButton"));
            app.Do(d.WaitForScreen<StateSetting>());
            app.Do(d.Tap("VolumeDown"));
            app.Do(d.Tap("HardButton"));
            app.Do(d.Wait(0.3));
            Shot("settings-controls");

            app.Do(d.Tap("CalibrateButton"));
            app.Do(d.WaitForScreen<StateCalibration>());
            app.Do(d.Wait(1));
            Shot("calibration");
            app.Do(d.Tap("Back Button"));
            app.Do(d.WaitForScreen<StateSetting>());
            app.Do(d.Tap("BackButton"));
            app.Do(d.WaitForScreen<StateHome>());

            app.Do(d.TapSong("Tundrel"));
            app.Do(d.WaitForScreen<StatePlay>());
            app.Do(d.TapScreen());
            app.Do(d.Wait(1.5));
            Shot("run-with-pause-button");
            app.Host.Input.TapKey(KeyCode.Escape);
            app.Do(d.Wait(0.2));
            Assert.True(d.IsShown("PauseOverlay"));
            Shot("pause");
        }
    }
}
