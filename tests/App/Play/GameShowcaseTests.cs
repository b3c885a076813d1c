/*
 * Checks what GameShowcase puts into a launcher: by default the game scene, with the catalogue's
 * first song playing itself. Variables are read through a function passed to Apply, so these tests
 * need not touch the process environment. The last test covers the lookup of that first song when
 * the list cannot be read.
 */
using Canvasbeat.App.Play;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Scenes;
using Canvasbeat.Engine.Timing;
using Canvasbeat.Game.Scenes;

namespace Canvasbeat.App.Tests.Play;

public class GameShowcaseTests
{
    [Fact]
    public void PlayOpensTheGameSceneWithTheCataloguesFirstSongPlayingItself()
    {
        var data = Path.Combine(Path.GetTempPath(), "canvasbeat-showcase-" + Guid.NewGuid().ToString("N"));
        try
        {
            var launcher = new GameLauncher(new PlayOptions { DataDir = data, Headless = true });
            // The lookup answers null to every name, as if no variable were set.
            GameShowcase.Apply(launcher, _ => null);
            using var host = new GameHost(new SteppedClock());
            Assert.Equal(GameScene.Name, launcher.RegisterScenes(launcher, host));
            host.Scenes.LoadSceneAsync(GameScene.Name, LoadSceneMode.Single);
            // The scene is loaded asynchronously, so the host is stepped before its objects are
            // looked up.
            host.Step(3);
            Assert.Equal("Tundrel", EngineObject.FindObjectOfType<SongAutoStart>()!.songTitle);
            Assert.NotNull(EngineObject.FindObjectOfType<DemoAutoHit>());
            Assert.Equal("Tundrel", EngineObject.FindObjectOfType<MusicManager>()!.songsData!.title);
            Assert.Empty(host.Exceptions);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    [Fact]
    public void ThePlaceholderCanStillBeChosen()
    {
        var launcher = new GameLauncher(new PlayOptions { Headless = true });
        var before = launcher.RegisterScenes;
        // Choosing the placeholder leaves the launcher's own registration in place, the same
        // object as before.
        GameShowcase.Apply(launcher, name => name == "CANVASBEAT_SCENE" ? "placeholder" : null);
        Assert.Same(before, launcher.RegisterScenes);
    }

    [Fact]
    public void AnUnreadableSongListLeavesTheChoiceToTheScene()
    {
        var folder = Directory.CreateTempSubdirectory("canvasbeat-assets-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "songlist.json"), "{ not json");
            // Broken JSON and a missing folder both give null, not an exception.
            Assert.Null(GameShowcase.FirstCatalogueSong(folder));
            Assert.Null(GameShowcase.FirstCatalogueSong(Path.Combine(folder, "missing")));
        }
        finally { Directory.Delete(folder, true); }
    }
}
