using Canvasbeat.Engine;
using Quorvel.Framework;
using Canvasbeat.Game.Driving;

namespace Canvasbeat.App.Tests.Play;

/// <summary>
/// The screens in a real window under Xvfb, driven on the stepped clock: home, a run in the game played
/// by the autoplayer, the revive screen over the game paused by a drop let pass, and the result. The
/// pictures are kept under test-output/ for a look.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class ScreenshotTests : IDisposable
{
    private readonly string m_data = Directory.CreateTempSubdirectory("canvasbeat-shots").FullName;

    public void Dispose() => Directory.Delete(m_data, true);

    [SkippableFact]
    public void HomeGameReviveAndResultScreensShowInTheWindow()
    {
        var assets = AssetsFolder.Find();
        using var app = ShellApp.Boot(m_data, ShellApp.RealGameScene(assets), s => s.SetInt(CustomUserData.playTimes, 1));
        using (var window = ScreenshotWindow.Open(app))
        {
            var d = app.Driver;
            void Shot(string name) => window.Shot(name);

            app.Do(d.WaitForScreen<StateHome>());
            app.Do(d.Wait(0.5));
            Shot("home");

            app.Do(d.TapSong("Tundrel"));
            app.Do(d.WaitForScreen<StatePlay>());
            var player = new PaddleRunPlayer(letPass: [40]);
            var started = Time.unscaledTimeAsDouble;
            app.Do(d.Play(player, () => Time.unscaledTimeAsDouble > started + 14, 16, "the song to be under way"));
            Shot("game");

            app.Do(d.Play(player, () => d.CurrentState is StateRevive, 30, "the drop let pass"));
            app.Do(d.WaitForScreen<StateRevive>());
            app.Do(d.Wait(0.3));
            Shot("revive");

            app.Do(d.WaitFor(() => d.IsShown("NoThanksButton"), 5, "the no thanks button"));
            app.Do(d.Tap("NoThanksButton"));
            app.Do(d.WaitForScreen<StateResult>());
            app.Do(d.Wait(0.5));
            Shot("result");

            app.Do(d.Tap("HomeButton"));
            app.Do(d.WaitForScreen<StateHome>());
            app.Do(d.Tap("SettingsButton"));
            app.Do(d.WaitForScreen<StateSetting>());
            Shot("settings");
        }
    }
}

/// <summary>Tests that run a host and a window inside the test process: alone, as the host and the app environment are process-wide.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessWindow
{
    public const string Name = "In-process window";
}
