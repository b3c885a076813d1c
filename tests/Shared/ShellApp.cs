using System.Collections;
using Canvasbeat.App;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Engine.Platform;
using Canvasbeat.Engine.Scenes;
using Canvasbeat.Engine.Storage;
using Canvasbeat.Engine.Timing;
using Canvasbeat.Game.Scenes;
using Canvasbeat.Game.Sdk;
using Canvasbeat.Testing;

namespace Canvasbeat.Game.Driving;

/// <summary>
/// The whole app booted headless on the stepped clock over a data folder, with a driver to play it: what
/// a test of the screens starts from, composed as the game is. The game scene is the real one unless a test hands in its own.
/// </summary>
public sealed class ShellApp : IDisposable
{
    private ShellApp(GameHost host, AppEnvironment environment)
    {
        Host = host;
        Environment = environment;
        Driver = new ShellDriver(host);
    }

    public GameHost Host { get; }
    public AppEnvironment Environment { get; }
    public ShellDriver Driver { get; }

    /// <summary>Boots into the boot scene and runs its first frame. <paramref name="seed"/> may put settings in place first, as a returning player's.</summary>
    public static ShellApp Boot(string dataFolder, Action<Scene>? gameScene = null, Action<SettingsStore>? seed = null,
        int width = 540, int height = 960, RuntimePlatform platform = RuntimePlatform.LinuxPlayer, string? adsMode = null)
    {
        Directory.CreateDirectory(dataFolder);
        var log = new Log(null, TextWriter.Null);
        var assets = RepoAssets.Folder;
        var environment = AppEnvironment.Open(platform, dataFolder, assets, log);
        seed?.Invoke(environment.Settings);
        var host = new GameHost(new SteppedClock(), log);
        host.Screen.width = width;
        host.Screen.height = height;
        var game = GameComposition.Compose(host, environment, new LaunchOptions { Ads = adsMode, Headless = true, GameScene = gameScene });
        host.Scenes.LoadSceneAsync(game.FirstScene);
        var app = new ShellApp(host, environment);
        app.Driver.Run(app.Driver.WaitFor(() => host.Services.TryGet<Quorvel.Tessaro.Core.Bootstrap>() != null, 5, "the boot scene"));
        return app;
    }

    /// <summary>The game's own scene over the host's songs, with the splash shapes of <paramref name="assets"/>.</summary>
    public static Action<Scene> RealGameScene(string assets)
    {
        var options = new GameSceneOptions { SplashFolder = GameSceneOptions.ForFolders(assets).SplashFolder, Seed = 1 };
        return scene => GameScene.Build(scene, options);
    }

    /// <summary>Plays the steps to their end on the stepped clock.</summary>
    public void Do(IEnumerator steps, double maxSeconds = 900) => Driver.Run(steps, maxSeconds);

    public void Dispose() => Host.Dispose();
}
