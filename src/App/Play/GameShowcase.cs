using Canvasbeat.Content.Catalogue;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Storage;
using Canvasbeat.Game.Scenes;

namespace Canvasbeat.App.Play;

/// <summary>
/// What `play` opens with CANVASBEAT_SCENE=game: the game scene on its own playing a song by itself, the
/// catalogue's first song unless CANVASBEAT_SONG names another. With no paddle yet every drop is sent on
/// to the canvas (CANVASBEAT_AUTOHIT=0 lets them pass); CANVASBEAT_SCENE=placeholder shows the
/// renderer's own test scene instead.
/// </summary>
public static class GameShowcase
{
    public static void Apply(GameLauncher launcher, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (string.Equals(environment("CANVASBEAT_SCENE"), "placeholder", StringComparison.OrdinalIgnoreCase)) return;
        var options = launcher.Options;
        launcher.RegisterScenes = (_, host) =>
        {
            var assets = AssetsFolder.Find();
            var folders = GameSceneOptions.ForFolders(assets, DataFolder.Resolve(options.DataDir));
            GameScene.Register(host.Scenes.Registry, new GameSceneOptions
            {
                SongRoots = folders.SongRoots,
                SplashFolder = folders.SplashFolder,
                AutoStartSong = environment("CANVASBEAT_SONG") ?? FirstCatalogueSong(assets) ?? "",
                AutoHit = environment("CANVASBEAT_AUTOHIT") != "0",
                Seed = options.Headless ? 1 : null,
            });
            return GameScene.Name;
        };
        launcher.UiFor = (_, _) => null;
    }

    /// <summary>The name of the song list's first song, or null when the list cannot be read.</summary>
    internal static string? FirstCatalogueSong(string assetsFolder)
    {
        // When the list cannot be read the scene plays its first song asset.
        return SongListFile.Read(Path.Combine(assetsFolder, SongListFile.Name)).List.Songs.FirstOrDefault()?.Name;
    }
}
