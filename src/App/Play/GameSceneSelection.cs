using Canvasbeat.Engine;
using Canvasbeat.Engine.Storage;
using Canvasbeat.Game.Scenes;

namespace Canvasbeat.App.Play;

/// <summary>
/// Shows the game scene on its own, until the app shell loads it: CANVASBEAT_SCENE=game starts the song
/// titled CANVASBEAT_SONG (the first song when unset or unknown). With no paddle yet, drops are sent to
/// the canvas automatically; CANVASBEAT_AUTOHIT=0 lets them pass instead.
/// </summary>
public static class GameSceneSelection
{
    public static void Apply(GameLauncher launcher)
    {
        if (!string.Equals(Environment.GetEnvironmentVariable("CANVASBEAT_SCENE"), "game", StringComparison.OrdinalIgnoreCase)) return;
        var options = launcher.Options;
        launcher.RegisterScenes = host =>
        {
            var scene = GameSceneOptions.ForFolders(AssetsFolder.Find(), DataFolder.Resolve(options.DataDir));
            GameScene.Register(host.Scenes.Registry, new GameSceneOptions
            {
                SongRoots = scene.SongRoots,
                SplashFolder = scene.SplashFolder,
                AutoStartSong = Environment.GetEnvironmentVariable("CANVASBEAT_SONG") ?? "",
                AutoHit = Environment.GetEnvironmentVariable("CANVASBEAT_AUTOHIT") != "0",
                Seed = options.Headless ? 1 : null,
            });
            return GameScene.Name;
        };
        launcher.UiFor = _ => null;
    }
}
