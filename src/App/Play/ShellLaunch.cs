using Canvasbeat.Engine;
using Canvasbeat.Engine.Storage;
using Canvasbeat.Game.Data;
using Canvasbeat.Game.Sdk;
using Canvasbeat.Game.Scenes;
using Quorvel.Framework;
using Canvasbeat.Game.Driving;

namespace Canvasbeat.App.Play;

/// <summary>
/// What `play` opens: the boot scene, which goes on to the home screen. With --song the song starts at
/// once through the play state; with --autoplay the game plays itself through its screens (in the window
/// as a demo, or headless on the stepped clock) and quits after --songs runs.
/// </summary>
public static class ShellLaunch
{
    public static void Apply(GameLauncher launcher)
    {
        var options = launcher.Options;
        launcher.RegisterScenes = (_, host) =>
        {
            var assets = AssetsFolder.Find();
            var folders = GameSceneOptions.ForFolders(assets);
            // Built anew for every run, so a difficulty changed on the settings screen holds for the next song.
            GameSceneOptions GameOptions()
            {
                var difficulty = DifficultySetting.Read(host.Services.Get<AppEnvironment>().Settings);
                host.Log.Info($"Difficulty {difficulty}: strength threshold {DifficultySetting.Threshold(difficulty).ToString(System.Globalization.CultureInfo.InvariantCulture)}{(options.Debug ? "; debug keys on" : "")}");
                return new()
                {
                    SplashFolder = folders.SplashFolder,
                    Seed = options.Headless ? 1 : null,
                    DebugKeys = options.Debug,
                    StrengthThreshold = DifficultySetting.Threshold(difficulty),
                };
            }
            var first = BootScene.Register(host.Scenes.Registry, scene => GameScene.Build(scene, GameOptions()));
            host.Scenes.sceneLoaded += (scene, _) =>
            {
                if (scene.name == BootScene.Name) AddDirector(launcher, host, options);
            };
            return first;
        };
    }

    /// <summary>The driver of --song and --autoplay lives in the boot scene, which stays for the whole run.</summary>
    private static void AddDirector(GameLauncher launcher, GameHost host, PlayOptions options)
    {
        if (options.Song == null && !options.Autoplay) return;
        // On the stepped clock frames outrun the backend's check on its own thread; it need not take its usual time.
        if (options.Headless) host.Services.Get<BackendSdk>().DependencyCheckDelay = TimeSpan.Zero;
        var driver = new ShellDriver(host);
        var runner = new GameObject("Director").AddComponent<DriverRunner>();
        if (options.Autoplay)
        {
            host.Input.PointerScripted = true;
            var autoplay = new Autoplay(driver, new PaddleRunPlayer(), options.Songs);
            runner.Begin(driver, autoplay.Steps(), () =>
            {
                host.Log.Info($"Autoplay: {autoplay.RunsFinished} run(s): {string.Join(", ", autoplay.Played)}");
                if (options.Songs == null) return;
                // Asked for a number of runs: one that could not be played is a failure to the caller.
                if (runner.Failure != null) launcher.ExitCode = 1;
                host.Input.QuitRequested = true;
            });
        }
        else runner.Begin(driver, SongLaunch.Steps(driver, options.Song!));
    }
}
