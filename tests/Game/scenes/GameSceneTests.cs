/*
 * Runs the assembled game scene on a stepped clock and checks how its parts fit together: song
 * loading, reference binding, side splashes, an empty catalogue, and a played run from catch to
 * hole in the cover. Each test builds its own GameSceneFixture, which loads the scene and steps
 * one frame before returning, then drives it with Start or Play and a number of simulated seconds.
 * Most end by asserting that the host collected no exceptions, since an error inside a frame is
 * recorded there. The splash shape test needs no scene and reads the repository's assets through
 * RepositoryAssets.
 */
using Canvasbeat.Engine;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Game.Scenes;
using Canvasbeat.Game.Songs;
using Canvasbeat.Game.Tests.Play;
using Quorvel.Framework;

namespace Canvasbeat.Game.Tests.Scenes;

public class GameSceneTests
{
    [Fact]
    public void TheSceneCarriesTheSongsOfTheAssetsAndOfTheDataFolderAndReadsThePictureOfThePlayedOneOnly()
    {
        using var assets = new FixtureSongFolder();
        using var data = new FixtureSongFolder();
        assets.Write("songs/demo", "Demo");
        // An imported song carries an id, as every import writes it; the catalogue lists no folder without one.
        data.Write("songs/imported", "Imported", songJson: """{"title": "Imported", "audio": "audio.wav", "picture": "picture.png", "length": 30.5, "id": "7"}""");
        // The library has to go in through the constructor, because the fixture adds it to the
        // host's services before it loads the scene.
        using var s = new GameSceneFixture(GameSceneOptions.ForFolders(assets.Root), library: new SongLibrary(assets.Root, data.Root, new Log()));
        // The order matters as well as the content: assets come before the data folder, so index 1
        // below is the imported song.
        Assert.Equal(["Demo", "Imported"], s.Music.songDatas.Select(d => d.title));
        Assert.All(s.Music.songDatas, d => Assert.Null(d.texture));

        s.Start("Imported");
        // The picture shown is the one sampled for drop colours.
        Assert.Same(s.Canvas.imageSource, s.Music.paintingImage);
        Assert.Same(s.Music.songDatas[1].texture!.texture, s.Canvas.imageSource!.material.mainTexture);
        Assert.Null(s.Music.songDatas[0].texture);
        Assert.Empty(s.Host.Exceptions);
    }

    [Fact]
    public void TheSceneBindsItsSingleInstancesIntoTheMarkedReferencesAlsoOfEveryDrop()
    {
        // One onset at 1 s gives exactly one drop, which lets Single() below pick it without a
        // search.
        using var s = GameSceneFixture.WithSongs(FixtureSongs.Make("Song", [(1f, 1f)]));
        var scheduler = s.Scheduler;
        Assert.Equal((s.Spawner, s.Canvas, s.Music, s.GameState),
            (scheduler.paintingDropsSpawner, scheduler.paintOnCanvas, scheduler.musicManager, scheduler.gameStateManager));
        Assert.Equal((s.Canvas, s.Spawner, s.GameState), (s.Music.paintOnCanvas, s.Music.paintingDropsSpawner, s.Music.gameStateManager));
        Assert.Same(s.Paths, s.Spawner.pathManager);

        s.Start("Song");
        // At 1.2 s the onset has been taken but the drop is still flying: the music runs 2.3 s
        // behind the song clock, so the drop is due at the paddle line at about 3.3 s.
        s.StepSeconds(1.2);
        var drop = s.Drops.Single();
        Assert.Equal((s.Paths, s.Canvas), (drop.pathManager, drop.paintOnCanvas));
        // The drop's movement logic holds references of its own, so they are checked apart from
        // those of the drop.
        Assert.Equal((s.Paths, s.Canvas), (drop.movingLogic!.pathLogic, drop.movingLogic.canvasLogic));
        Assert.Empty(s.Host.Exceptions);
    }

    [Fact]
    public void ASideSplashShowsOnlyForWhatLandsAndGrowsFromATenthAfterAReset()
    {
        // The song is never started here, so no drop can land and only the explicit calls below
        // scale a splash.
        using var s = GameSceneFixture.ForRuns(FixtureSongs.Make("Song", [(5f, 1f)]));
        var manager = s.Find<SplashManager>();
        var left = manager.splashLeft!;
        s.StepSeconds(0.5);
        // The volumes of the scene lie still: none of them lands beside the table.
        Assert.Equal((false, false), (left.activeSelf, manager.splashRight!.activeSelf));

        manager.ScalLeftSplash();
        s.StepSeconds(1);
        Assert.Equal(1f, left.transform.localScale.X, 3);
        manager.RestartScalLeftSplash();
        s.StepSeconds(1);
        manager.ScalLeftSplash();
        // Six frames are enough to catch the splash while it grows. A value from 0.1 to 0.5 shows
        // that it began again small; without the restart it would still stand at 1.
        s.StepSeconds(0.1);
        var early = left.transform.localScale.X;
        s.StepSeconds(1);
        Assert.InRange(early, 0.1f, 0.5f);
        Assert.Equal(1f, left.transform.localScale.X, 3);
        Assert.Empty(s.Host.Exceptions);
    }

    [Fact]
    public void WithoutSongsTheSceneStillBuildsAndRuns()
    {
        using var empty = new FixtureSongFolder();
        // With no data folder and an empty assets folder the catalogue has no entries, yet the
        // camera and the canvas image must still be there.
        using var s = new GameSceneFixture(GameSceneOptions.ForFolders(empty.Root), library: new SongLibrary(empty.Root, null, new Log()));
        s.StepSeconds(1);
        Assert.Equal(0, s.Music.GetSongsLength());
        Assert.NotNull(Camera.main);
        Assert.True(s.Canvas.rawImage!.enabled);
        Assert.Empty(s.Host.Exceptions);
    }

    [Fact]
    public void TheCommittedSplashShapesAreSmallAlphaMasks()
    {
        var folder = Path.Combine(RepositoryAssets(), "splashes");
        var shapes = SplashShapes.Load(folder, new Canvasbeat.Engine.Logging.Log());
        Assert.True(shapes.Length >= 4, $"found {shapes.Length} shapes in {folder}");
        Assert.All(shapes, t =>
        {
            Assert.Equal((64, 64), (t.width, t.height));
            // A pixel may hold any colour only where it is fully transparent; elsewhere it must be
            // pure white, so that alpha alone carries the shape.
            Assert.All(t.pixels, p => Assert.True(p.a == 0 || (p.r, p.g, p.b) == (255, 255, 255)));
            var solid = t.pixels.Count(p => p.a > 127);
            // In whole numbers the bounds are 409 and 3072 of 4096 pixels, which rules out both a
            // nearly empty mask and a nearly full square.
            Assert.InRange(solid, 64 * 64 / 10, 64 * 64 * 3 / 4);
        });
    }

    [Fact]
    public void CaughtDropsLandInTheirColoursAndCutHolesOneUploadPerSplash()
    {
        // The onsets fall at 1, 1.5 and so on up to 3.5 s.
        var song = FixtureSongs.Make("Demo", Enumerable.Range(0, 6).Select(i => (1f + i * 0.5f, 1f)), Enumerable.Range(0, 6).Select(i => (i * 0.5f, i * 2)));
        using var s = new GameSceneFixture(new GameSceneOptions { Songs = [song], Seed = 5 }, triggers: true);
        var cover = s.Canvas.coverTexture!;
        var landed = new List<(System.Numerics.Vector2 at, Color color)>();
        // The landing point and colour are noted as the paddle takes the drop, to be compared with
        // the cover once the run is over.
        s.Find<GetPaletteColision>().DropTaken += m => landed.Add((m.targetBlobPosition, m.GetComponent<PaintDrop>()!.dropColor));
        var finger = new Autoplayer(s.Host.Input, s.Host.Screen);
        finger.Attach();
        s.Play("Demo");
        finger.Press();
        // Read after Play but before any further frame is stepped, so the difference counts only
        // uploads made during the seven seconds below.
        var versionAtStart = cover.version;
        // The last onset, at 3.5 s, is heard at about 5.8 s on the song clock, which leaves over a
        // second for the caught drop to land.
        s.StepWith(finger, 7);

        Assert.Empty(s.Host.Exceptions);
        Assert.Equal(6, landed.Count);
        Assert.Equal(60, s.Find<ProgresBar>().mCurrentValue);
        // The counter is static; the fixture sets it to zero, so six is this run's count alone.
        Assert.Equal(6, PaintOnCanvas.splashId);
        // The song start (in the first frame) whitened it; from then on each splash uploads it once.
        Assert.Equal(versionAtStart + 6, cover.version);
        foreach (var (at, color) in landed)
        {
            Assert.Equal(0, cover.GetPixel32((int)at.X, (int)at.Y).a);
            // The cover has half the picture's resolution, so a landing at (100.7, 50.2) is cover
            // pixel (100, 50) and must carry the colour of picture pixel (200, 100). The minimum
            // keeps the position inside the 520 x 336 picture.
            Assert.Equal((Math.Min((int)at.X * 2, 519), Math.Min((int)at.Y * 2, 335)), FixtureSongs.PixelOf(color));
        }
        // An average of more than 100 clear pixels per splash shows that shapes were cut, not just
        // the single landing pixels tested above.
        Assert.True(s.TransparentCoverPixels() > 6 * 100);
    }

    /// <summary>The repository's assets folder, found upward from the test's output folder.</summary>
    private static string RepositoryAssets()
    {
        // Looks for assets/splashes rather than assets alone, so an assets folder without splashes
        // on the way up is passed over.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "assets", "splashes"))) return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("No assets/splashes above " + AppContext.BaseDirectory);
    }
}
