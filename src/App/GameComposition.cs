using Canvasbeat.Game.Data;
using System.Collections;
using System.Globalization;
using Canvasbeat.Audio;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Scenes;
using Canvasbeat.Game.Scenes;
using Canvasbeat.Game.Sdk;
using Canvasbeat.Game.Songs;
using Quorvel.Framework;
using Canvasbeat.Game.Driving;

namespace Canvasbeat.App;

/// <summary>Where a launch starts.</summary>
public enum FirstScreen
{
    /// <summary>The boot scene, which goes on to the home screen (play).</summary>
    Home,
    /// <summary>The audio-offset calibration screen (calibrate).</summary>
    Calibration,
    /// <summary>The game scene alone, its song started by the caller (simulate).</summary>
    Game,
}

/// <summary>What a launch asks of the game, whichever command made it.</summary>
public sealed record LaunchOptions
{
    public FirstScreen Start { get; init; } = FirstScreen.Home;
    /// <summary>fill, none or fail (--ads); null lets ads.json in the data folder decide.</summary>
    public string? Ads { get; init; }
    /// <summary>On the stepped clock: the game's random choices are seeded, so a run repeats exactly.</summary>
    public bool Headless { get; init; }
    public bool DebugKeys { get; init; }
    /// <summary>A song's catalogue title to start at once through the play state (--song).</summary>
    public string? Song { get; init; }
    /// <summary>The game plays itself through its screens, and quits after <see cref="Runs"/> runs when given.</summary>
    public bool Autoplay { get; init; }
    public int? Runs { get; init; }
    /// <summary>The player's decoder (the window library's), for songs imported while the game runs.</summary>
    public IAudioDecoder? Decoder { get; init; }
    /// <summary>The songs when the caller has read the catalogue already; null reads it from the environment's folders.</summary>
    public SongLibrary? Library { get; init; }
    /// <summary>Builds the game scene instead of the real one: how a test of the screens plays a scripted game.</summary>
    public Action<Scene>? GameScene { get; init; }
}

/// <summary>The composed game: the scene to load first, and how a run that ends by itself went.</summary>
public sealed class ComposedGame(string firstScene)
{
    public string FirstScene { get; } = firstScene;

    /// <summary>Set when what the launch was asked to do failed (an autoplayed run that could not be played).</summary>
    public int ExitCode { get; set; }
}

/// <summary>
/// The one place the game is put together on a host: its services (the environment, the SDK stand-ins and the
/// ad agent, the decoder, the song library and the music folder), the audio offset and difficulty the player saved, the scenes, and the director of
/// --song and --autoplay. play, calibrate, simulate and the tests' whole-app driver all compose through it.
/// </summary>
public static class GameComposition
{
    public static ComposedGame Compose(GameHost host, AppEnvironment environment, LaunchOptions options)
    {
        host.Environment = environment;
        StandIns.Register(host, options.Ads);
        if (options.Decoder != null) host.Services.Add(options.Decoder);
        var library = options.Library ?? new SongLibrary(environment.AssetsFolder, environment.DataFolder, host.Log);
        host.Services.Add(library);
        // The settings screen names the music folder through it; the window's launch also catches up with it.
        var musicFolder = new Library.LibraryWatcher(environment.DataFolder, environment.AssetsFolder, options.Decoder, library, line => host.Log.Warning(line));
        host.Services.Add(musicFolder);
        host.Services.Add<IMusicFolder>(musicFolder);
        host.Audio.OutputLatency = AudioOffsetSetting.Seconds(AudioOffsetSetting.Read(environment.Settings));

        // A run leaves its garbage behind (the canvas, the song's picture and tracks, the paint drops); collected
        // while the next screen loads, it does not pile up over a long session and the memory goes back to the system.
        host.Scenes.sceneUnloaded += scene =>
        {
            if (scene.name == GameScene.Name) GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        };

        var registry = host.Scenes.Registry;
        var game = new ComposedGame(options.Start switch
        {
            FirstScreen.Calibration => Registered(CalibrationScene.Name,
                CalibrationScene.Register(registry, ms => host.Audio.OutputLatency = AudioOffsetSetting.Seconds(ms))),
            FirstScreen.Game => Registered(GameScene.Name, GameScene.Register(registry, GameOptions(host, environment, options))),
            _ => BootScene.Register(registry, options.GameScene ?? (scene => GameScene.Build(scene, GameOptions(host, environment, options)))),
        });
        if (options.Start == FirstScreen.Home && (options.Song != null || options.Autoplay))
            host.Scenes.sceneLoaded += (scene, _) =>
            {
                if (scene.name == BootScene.Name) AddDirector(host, options, game);
            };
        return game;
    }

    private static string Registered(string name, int _) => name;

    /// <summary>Built anew for every run, so a difficulty changed on the settings screen holds for the next song.</summary>
    private static GameSceneOptions GameOptions(GameHost host, AppEnvironment environment, LaunchOptions options)
    {
        var difficulty = DifficultySetting.Read(environment.Settings);
        var threshold = DifficultySetting.Threshold(difficulty);
        host.Log.Info($"Difficulty {difficulty}: strength threshold {threshold.ToString(CultureInfo.InvariantCulture)}{(options.DebugKeys ? "; debug keys on" : "")}");
        return new()
        {
            SplashFolder = GameSceneOptions.ForFolders(environment.AssetsFolder).SplashFolder,
            Seed = options.Headless ? 1 : null,
            DebugKeys = options.DebugKeys,
            StrengthThreshold = threshold,
        };
    }

    /// <summary>The driver of --song and --autoplay lives in the boot scene, which stays for the whole run.</summary>
    private static void AddDirector(GameHost host, LaunchOptions options, ComposedGame game)
    {
        // On the stepped clock frames outrun the backend's check on its own thread; it need not take its usual time.
        if (options.Headless) host.Services.Get<BackendSdk>().DependencyCheckDelay = TimeSpan.Zero;
        var driver = new ShellDriver(host);
        var runner = new GameObject("Director").AddComponent<DriverRunner>();
        var songMissing = false;
        // A title that names no song is a usage error, as simulate's is: the game does not go on without it.
        void Missing()
        {
            songMissing = true;
            game.ExitCode = 2;
            host.Input.QuitRequested = true;
        }
        if (!options.Autoplay)
        {
            runner.Begin(driver, SongLaunch.Steps(driver, options.Song!, Missing));
            return;
        }
        host.Input.PointerScripted = true;
        var autoplay = new Autoplay(driver, new PaddleRunPlayer(), options.Runs);
        runner.Begin(driver, Then(options.Song is { } song ? SongLaunch.Steps(driver, song, Missing) : null, () => songMissing ? null : autoplay.Steps()), () =>
        {
            if (songMissing) return;
            host.Log.Info($"Autoplay: {autoplay.RunsFinished} run(s): {string.Join(", ", autoplay.Played)}");
            if (options.Runs == null) return;
            // Asked for a number of runs: one that could not be played is a failure to the caller.
            if (runner.Failure != null) game.ExitCode = 1;
            host.Input.QuitRequested = true;
        });
    }

    /// <summary>The first steps, then the second (made when the first are done, so they start from where the first left).</summary>
    private static IEnumerator Then(IEnumerator? first, Func<IEnumerator?> second)
    {
        if (first != null) yield return first;
        if (second() is { } next) yield return next;
    }
}
