using Canvasbeat.Desktop;
using Canvasbeat.Engine;
using Canvasbeat.Engine.InputSystem;
using Quorvel.Framework;
using Quorvel.Framework.Driving;
using StbImageSharp;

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

    private static string OutputFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Canvasbeat.sln"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? AppContext.BaseDirectory, "test-output");
    }

    [SkippableFact]
    public void SettingsCalibrationAndPauseShowInTheWindow()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display (./test starts Xvfb).");
        using var app = ShellApp.Boot(m_data, seed: s => s.SetInt(CustomUserData.playTimes, 1));
        DesktopWindow window;
        try { window = DesktopWindow.Open(app.Host, new DesktopOptions { Sound = false, TargetFps = 0 }); }
        catch (WindowUnavailableException e)
        {
            // A busy virtual screen (another test's window opening at the same moment) can refuse it.
            Skip.If(true, e.Message);
            return;
        }
        using (window)
        {
            window.Renderer.UiProvider = scene => Canvasbeat.Engine.UI.UiSystem.Of(app.Host).BuildDrawList(scene);
            var d = app.Driver;
            void Shot(string name)
            {
                var path = Path.Combine(OutputFolder(), name + ".png");
                window.CaptureNextFrame(path);
                app.Host.Step();
                Assert.Null(window.CaptureError);
                var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
                Assert.Equal((540, 960), (image.Width, image.Height));
            }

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
