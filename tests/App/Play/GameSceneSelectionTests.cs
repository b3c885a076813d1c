/*
 * Checks that environment variables can switch a launcher to the game scene, and that without them
 * it is left alone. The first test sets them, applies the selection, registers and loads the
 * scene, then steps the host before looking for its objects.
 */
using Canvasbeat.App.Play;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Scenes;
using Canvasbeat.Engine.Timing;
using Canvasbeat.Game.Scenes;

namespace Canvasbeat.App.Tests.Play;

public class GameSceneSelectionTests
{
    [Fact]
    public void TheEnvironmentChoosesTheGameSceneWithTheNamedSong()
    {
        var data = Path.Combine(Path.GetTempPath(), "canvasbeat-selection-" + Guid.NewGuid().ToString("N"));
        // These variables belong to the whole process, so the finally block must clear them, or
        // later tests would see them.
        Environment.SetEnvironmentVariable("CANVASBEAT_SCENE", "game");
        Environment.SetEnvironmentVariable("CANVASBEAT_SONG", "Nothing By This Name");
        try
        {
            var launcher = new GameLauncher(new PlayOptions { DataDir = data, Headless = true });
            GameSceneSelection.Apply(launcher);
            using var host = new GameHost(new SteppedClock());
            Assert.Equal(GameScene.Name, launcher.RegisterScenes(host));
            host.Scenes.LoadSceneAsync(GameScene.Name, LoadSceneMode.Single);
            host.Step(3);
            // The title matches no song, but the scene must still be built and run without
            // exceptions.
            Assert.NotNull(EngineObject.FindObjectOfType<SongAutoStart>());
            Assert.NotNull(EngineObject.FindObjectOfType<DemoAutoHit>());
            Assert.Empty(host.Exceptions);
        }
        finally
        {
            Environment.SetEnvironmentVariable("CANVASBEAT_SCENE", null);
            Environment.SetEnvironmentVariable("CANVASBEAT_SONG", null);
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    [Fact]
    public void WithoutTheEnvironmentTheLauncherKeepsItsScenes()
    {
        var launcher = new GameLauncher(new PlayOptions { Headless = true });
        var before = launcher.RegisterScenes;
        GameSceneSelection.Apply(launcher);
        // The same delegate object, so Apply has not replaced it.
        Assert.Same(before, launcher.RegisterScenes);
    }
}
