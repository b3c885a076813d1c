/*
 * Drives the game inside the test process through real screens and saves a picture at chosen
 * moments. Each test boots the app on a temporary data folder, opens a window on it, and then
 * passes the driver's steps one at a time to app.Do. Conditions on the game's own state, such as a
 * streak or the camera's progress, decide when most pictures are taken, with short waits to let an
 * effect develop. The few assertions guard that the right thing is on screen.
 */
using Canvasbeat.Engine;
using Canvasbeat.Game.Paintings;
using Canvasbeat.Game.Scenes;
using Quorvel.Framework;
using Canvasbeat.Game.Driving;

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
    public void CatchesTheFinishAndTheKeptPaintingShowInTheWindow()
    {
        var assets = AssetsFolder.Find();
        // A play count of 1 makes this no first launch, which would start the first song by itself
        // instead of staying on the home screen.
        using var app = ShellApp.Boot(m_data, ShellApp.RealGameScene(assets), s => s.SetInt(CustomUserData.playTimes, 1), adsMode: "none");
        using (var window = ScreenshotWindow.Open(app))
        {
            // Only the driver's finger: the virtual screen's idle mouse must not move it between press and release.
            app.Host.Input.PointerScripted = true;
            var d = app.Driver;
            void Shot(string name) => window.Shot(name);

            app.Do(d.WaitForScreen<StateHome>());
            app.Do(d.TapSong("Tundrel"));
            app.Do(d.WaitForScreen<StatePlay>());
            var player = new PaddleRunPlayer();
            // Plays on for a while: the driver's play fails when its condition never comes, so the condition is the time.
            System.Collections.IEnumerator PlayFor(double seconds)
            {
                // The end is fixed when PlayFor is called, since it is a plain method and not an
                // iterator. The limit handed to Play is a second longer than the wait, so the
                // condition comes true before the limit.
                var until = Time.unscaledTimeAsDouble + seconds;
                return d.Play(player, () => Time.unscaledTimeAsDouble >= until, seconds + 1, "a while of play");
            }
            // Looked up at each call, so the condition reads the tally that is in the scene at
            // that moment.
            RunTally Tally() => EngineObject.FindObjectOfType<RunTally>()!;
            // The twentieth catch in a row: its burst and the streak's pulse.
            app.Do(d.Play(player, () => Tally().streak >= 20, 40, "a streak of twenty"));
            Shot("catch-burst");
            app.Do(d.Play(player, () => Tally().streak >= 33, 20, "a longer streak"));
            app.Do(PlayFor(0.4));
            Shot("streak");

            FinishShow Show() => EngineObject.FindObjectOfType<FinishShow>()!;
            // Progress runs up to 1, so a half catches the camera on its way; the next step waits
            // for its end.
            app.Do(d.Play(player, () => Show().CameraProgress >= 0.5f, 90, "the finish to begin"));
            Shot("finish-camera");
            app.Do(d.Play(player, () => Show().CameraProgress >= 1 && Show().Showering, 10, "the camera in and the shower"));
            app.Do(PlayFor(0.6));
            Shot("finish-shower");

            app.Do(d.WaitForScreen<StateResult>(20));
            app.Do(d.Wait(0.5));
            Shot("result-with-painting");

        }
    }

    /// <summary>Paintings as runs leave them: each song's picture where round holes were cut, white elsewhere.</summary>
    private void SeedPaintings()
    {
        var shelf = new PaintingShelf(m_data);
        var songs = Path.Combine(AssetsFolder.Find(), "songs");
        // A fixed seed cuts the same holes in each run, which keeps the pictures comparable.
        var random = new Random(5);
        // Sorted because the file system promises no order, and the index decides which song a
        // painting shows.
        var folders = Directory.GetDirectories(songs).Order().ToArray();
        for (var i = 0; i < 7; i++)
        {
            var picture = Canvasbeat.Game.Scenes.PictureLoader.Load(Path.Combine(folders[i % folders.Length], "picture.png"));
            var cover = new Canvasbeat.Engine.Rendering.Texture2D(260, 168);
            cover.Fill(new Canvasbeat.Engine.Rendering.Color32(255, 255, 255, 255));
            // Later paintings are more uncovered: 40 holes in the first, 190 in the seventh.
            for (var hole = 0; hole < 40 + 25 * i; hole++)
            {
                // Radii run from 8 to 21. A centre may lie near the border, so the loops are
                // clipped to the cover: cx 3 with r 10 visits x from 0 to 12. Pixels inside the
                // circle become fully transparent and let the picture through.
                int cx = random.Next(260), cy = random.Next(168), r = 8 + random.Next(14);
                for (var y = Math.Max(0, cy - r); y < Math.Min(168, cy + r); y++)
                    for (var x = Math.Max(0, cx - r); x < Math.Min(260, cx + r); x++)
                        if ((x - cx) * (x - cx) + (y - cy) * (y - cy) < r * r) cover.pixels[y * 260 + x] = default;
            }
            var title = Path.GetFileName(folders[i % folders.Length]);
            // Each painting is five hours older than the one before, so index 0 is the newest, and
            // scores fall from 1600 to 820. The title comes from the folder name: "cobalt-steps"
            // becomes "Cobalt steps".
            shelf.Keep(new PaintingName(new DateTime(2027, 1, 2, 20, 0, 0, DateTimeKind.Utc).AddHours(-5 * i), 3 - i % 4, 1600 - 130 * i,
                char.ToUpperInvariant(title[0]) + title[1..].Replace('-', ' ')), PaintingImage.Compose(cover, picture));
        }
    }

    [SkippableFact]
    public void TheGalleryAndTheFocusRingShowInTheWindow()
    {
        SeedPaintings();
        using var app = ShellApp.Boot(m_data, ShellApp.RealGameScene(AssetsFolder.Find()), s =>
        {
            s.SetInt(CustomUserData.playTimes, 1);
            // The same score as the newest seeded painting.
            s.SetInt(RunKeepsake.BestScoreKey(1), 1600);
        }, adsMode: "none");
        using (var window = ScreenshotWindow.Open(app))
        {
            var d = app.Driver;
            void Shot(string name) => window.Shot(name);
            app.Do(d.WaitForScreen<StateHome>());
            app.Do(d.Wait(0.3));
            Shot("home-with-gallery-button");

            app.Do(d.Tap("GalleryButton"));
            app.Do(d.WaitForScreen<StateGallery>());
            app.Do(d.Wait(0.3));
            Assert.Equal(7, EngineObject.FindObjectOfType<GalleryList>()!.Items.Count);
            Shot("gallery");
            app.Do(d.Tap(EngineObject.FindObjectOfType<GalleryList>()!.CellFor(0)!.transform.Find("Tile0")!.Find("Card")!.gameObject));
            app.Do(d.Wait(0.2));
            Shot("gallery-painting");

            // The focus ring, moved by keys alone, on the gallery and the settings screen.
            void Key(Canvasbeat.Engine.InputSystem.KeyCode key)
            {
                // The short wait lets the game handle this key before the next one is tapped.
                app.Host.Input.TapKey(key);
                app.Do(d.Wait(0.05));
            }
            // This Escape closes the opened painting and stays in the gallery; the one after the
            // focus picture leaves for the home screen.
            Key(Canvasbeat.Engine.InputSystem.KeyCode.Escape);
            Key(Canvasbeat.Engine.InputSystem.KeyCode.DownArrow);
            Assert.True(EngineObject.FindObjectOfType<FocusNavigator>()!.RingShown);
            Shot("focus-gallery");
            Key(Canvasbeat.Engine.InputSystem.KeyCode.Escape);
            app.Do(d.WaitForScreen<StateHome>());
            app.Do(d.Tap("SettingsButton"));
            app.Do(d.WaitForScreen<StateSetting>());
            for (var i = 0; i < 4; i++) Key(Canvasbeat.Engine.InputSystem.KeyCode.DownArrow);
            Assert.True(EngineObject.FindObjectOfType<FocusNavigator>()!.RingShown);
            Shot("focus-settings");
        }
    }

    [SkippableFact]
    public void AMissShattersTheDropAndFlashesTheEdgeInTheWindow()
    {
        var assets = AssetsFolder.Find();
        using var app = ShellApp.Boot(m_data, ShellApp.RealGameScene(assets), s => s.SetInt(CustomUserData.playTimes, 1), adsMode: "none");
        using var window = ScreenshotWindow.Open(app);
        var d = app.Driver;
        app.Do(d.WaitForScreen<StateHome>());
        app.Do(d.TapSong("Tundrel"));
        app.Do(d.WaitForScreen<StatePlay>());
        var misser = new PaddleRunPlayer(letPass: [14]);
        // Until a CatchFeedback exists the comparison is null == true, which is false, so play
        // simply goes on.
        app.Do(d.Play(misser, () => EngineObject.FindObjectOfType<CatchFeedback>()?.EdgeFlashing == true, 40, "the miss"));
        // A moment after the miss, before the revive card: the pieces falling and the red edge at its height.
        app.Do(d.Wait(0.15));
        // Guards the timing: if the revive screen had already come, the picture would show the
        // wrong moment.
        Assert.IsType<StatePlay>(d.CurrentState);
        window.Shot("miss");
        app.Do(d.WaitForScreen<StateRevive>(2));
        app.Do(d.Wait(0.3));
        window.Shot("revive");
    }
}
