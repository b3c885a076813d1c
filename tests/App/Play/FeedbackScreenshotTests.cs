using Canvasbeat.Engine;
using Canvasbeat.Game.Paintings;
using Canvasbeat.Game.Scenes;
using Quorvel.Framework;
using Quorvel.Framework.Driving;

namespace Canvasbeat.App.Tests.Play;

/// <summary>
/// What a player sees of catches, a miss, the finish, the painting kept and the gallery, in a real window
/// under Xvfb on the stepped clock; kept under test-output/ for a look.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class FeedbackScreenshotTests : IDisposable
{
    private readonly string m_data = Directory.CreateTempSubdirectory("canvasbeat-shots3").FullName;

    public void Dispose() => Directory.Delete(m_data, true);

    [SkippableFact]
    public void CatchesTheFinishTheKeptPaintingAndTheGalleryShowInTheWindow()
    {
        var assets = AssetsFolder.Find();
        using var app = ShellApp.Boot(m_data, ShellApp.RealGameScene(assets, m_data), s => s.SetInt(CustomUserData.playTimes, 1), adsMode: "none");
        using (var window = ScreenshotWindow.Open(app))
        {
            var d = app.Driver;
            void Shot(string name) => window.Shot(name);

            app.Do(d.WaitForScreen<StateHome>());
            app.Do(d.TapSong("Tundrel"));
            app.Do(d.WaitForScreen<StatePlay>());
            var player = new PaddleRunPlayer();
            // Plays on for a while: the driver's play fails when its condition never comes, so the condition is the time.
            System.Collections.IEnumerator PlayFor(double seconds)
            {
                var until = Time.unscaledTimeAsDouble + seconds;
                return d.Play(player, () => Time.unscaledTimeAsDouble >= until, seconds + 1, "a while of play");
            }
            RunTally Tally() => EngineObject.FindObjectOfType<RunTally>()!;
            // The twentieth catch in a row: its burst and the streak's pulse.
            app.Do(d.Play(player, () => Tally().streak >= 20, 40, "a streak of twenty"));
            Shot("catch-burst");
            app.Do(d.Play(player, () => Tally().streak >= 33, 20, "a longer streak"));
            app.Do(PlayFor(0.4));
            Shot("streak");

            FinishShow Show() => EngineObject.FindObjectOfType<FinishShow>()!;
            app.Do(d.Play(player, () => Show().CameraProgress >= 0.5f, 90, "the finish to begin"));
            Shot("finish-camera");
            app.Do(d.Play(player, () => Show().CameraProgress >= 1 && Show().Showering, 10, "the camera in and the shower"));
            app.Do(PlayFor(0.6));
            Shot("finish-shower");

            app.Do(d.WaitForScreen<StateResult>(20));
            app.Do(d.Wait(0.5));
            Shot("result-with-painting");

            app.Host.Input.TapKey(Canvasbeat.Engine.InputSystem.KeyCode.Escape);
            app.Do(d.WaitForScreen<StateHome>());
            app.Do(d.TapSong("Tundrel"));
            app.Do(d.WaitForScreen<StatePlay>());
            var misser = new PaddleRunPlayer(letPass: [12]);
            app.Do(d.Play(misser, () => EngineObject.FindObjectOfType<CatchFeedback>()?.EdgeFlashing == true, 40, "the miss"));
            app.Do(d.Wait(0.1));
            Shot("miss");
            app.Do(d.WaitForScreen<StateRevive>());
            app.Do(d.WaitFor(() => d.IsShown("NoThanksButton"), 5, "the no thanks button"));
            app.Do(d.Tap("NoThanksButton"));
            app.Do(d.WaitForScreen<StateResult>());
            app.Host.Input.TapKey(Canvasbeat.Engine.InputSystem.KeyCode.Escape);
            app.Do(d.WaitForScreen<StateHome>());
            Shot("home-with-gallery-button");

            app.Do(d.Tap("GalleryButton"));
            app.Do(d.WaitForScreen<StateGallery>());
            app.Do(d.Wait(0.3));
            Assert.Equal(2, EngineObject.FindObjectOfType<GalleryList>()!.Items.Count);
            Shot("gallery");
            app.Do(d.Tap(EngineObject.FindObjectOfType<GalleryList>()!.CellFor(0)!.transform.Find("Tile0")!.Find("Card")!.gameObject));
            app.Do(d.Wait(0.2));
            Shot("gallery-painting");
        }
    }
}
