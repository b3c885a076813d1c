using Canvasbeat.App.Commands;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Scenes;
using Canvasbeat.Engine.Storage;
using Canvasbeat.Game.Scenes;
using Quorvel.Framework;

namespace Canvasbeat.App.Play;

/// <summary>
/// What `play` opens until the app shell's screens exist: the game scene, with the catalogue's first
/// song (or --song TITLE) started through <see cref="IGame.Play"/> for the player to play with the
/// mouse, or for the autoplayer to play with --autoplay.
/// </summary>
public static class GameRun
{
    public static void Apply(GameLauncher launcher)
    {
        var options = launcher.Options;
        launcher.RegisterScenes = (_, host) =>
        {
            var assets = AssetsFolder.Find();
            var folders = GameSceneOptions.ForFolders(assets, DataFolder.Resolve(options.DataDir));
            GameScene.Register(host.Scenes.Registry, new GameSceneOptions
            {
                SongRoots = folders.SongRoots,
                SplashFolder = folders.SplashFolder,
                Seed = options.Headless ? 1 : null,
            });
            var autoplayer = options.Autoplay ? new Autoplayer(host.Input, host.Screen) : null;
            if (autoplayer != null)
                launcher.BeforeFrame = _ =>
                {
                    if (!autoplayer.Attach()) return;
                    if (!autoplayer.Pressed) autoplayer.Press();
                    autoplayer.BeforeFrame();
                };
            host.Scenes.sceneLoaded += (scene, _) => Start(scene, options.Song, autoplayer, host);
            return GameScene.Name;
        };
    }

    /// <summary>Picks the song and plays it, as the play state does once the scene has loaded.</summary>
    private static void Start(Scene scene, string? title, Autoplayer? autoplayer, GameHost host)
    {
        var root = scene.GetRootGameObjects().FirstOrDefault(r => r.name == GameScene.Name);
        if (root?.GetComponentInChildren<IGame>() is not { } game) return;
        var song = Catalogue.Pick(root.AddComponent<SongRepository>(), title);
        if (song == null)
        {
            host.Log.Error(title == null ? "The catalogue has no songs to play." : $"No song titled \"{title}\" in the catalogue (see `canvasbeat songs`).");
            return;
        }
        var standIn = root.AddComponent<PlayStandIn>();
        standIn.game = game;
        standIn.autoplayer = autoplayer;
        var intent = new StateIntentData();
        intent.putData(ZephGameFrameworkListener.SongDataKey, song);
        game.Play(intent);
    }
}
