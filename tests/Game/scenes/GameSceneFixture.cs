using Canvasbeat.Engine;
using Canvasbeat.Engine.Scenes;
using Canvasbeat.Engine.Timing;
using Canvasbeat.Game.Play;
using Canvasbeat.Game.Scenes;
using Canvasbeat.Game.Songs;
using Quorvel.Framework;

namespace Canvasbeat.Game.Tests.Scenes;

/// <summary>The game scene on a stepped clock: 1/60 s frames, 0.02 s fixed steps.</summary>
internal sealed class GameSceneFixture : IDisposable
{
    public const double Frame = 1.0 / 60;

    public GameHost Host { get; } = new(new SteppedClock());

    /// <summary>Unless <paramref name="triggers"/>, the paddle and the miss catcher are switched off, so every flight runs its whole course.</summary>
    public GameSceneFixture(GameSceneOptions options, bool triggers = false, AppEnvironment? environment = null, SongLibrary? library = null)
    {
        if (environment != null) Host.Environment = environment;
        if (library != null) Host.Services.Add(library);
        PaintOnCanvas.splashId = 0;
        GameScene.Register(Host.Scenes.Registry, options);
        SceneManager.LoadSceneAsync(GameScene.Name, LoadSceneMode.Single);
        Host.Step(1, Frame);
        // The hold-to-play hint froze the game as the scene started; its own behaviour is tested apart.
        Find<TutManager>().HideTut();
        if (triggers) return;
        Find<GetPaletteColision>().GetComponent<Canvasbeat.Engine.Physics.Collider>()!.enabled = false;
        Find<MissShotCather>().GetComponent<Canvasbeat.Engine.Physics.Collider>()!.enabled = false;
    }

    public static GameSceneFixture WithSongs(params SongsData[] songs) => new(new GameSceneOptions { Songs = songs, Seed = 1, SplashFolder = null });

    /// <summary>The scene with its paddle and miss catcher working: whole runs.</summary>
    public static GameSceneFixture ForRuns(params SongsData[] songs) => new(new GameSceneOptions { Songs = songs, Seed = 1, SplashFolder = null }, triggers: true);

    /// <summary>Whole runs in a host with the player's settings of <paramref name="environment"/>.</summary>
    public static GameSceneFixture ForRuns(AppEnvironment environment, params SongsData[] songs) =>
        new(new GameSceneOptions { Songs = songs, Seed = 1, SplashFolder = null }, triggers: true, environment);

    public T Find<T>() where T : class => EngineObject.FindObjectOfType<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");

    public MusicManager Music => Find<MusicManager>();
    public RhytmizationManager Scheduler => Find<RhytmizationManager>();
    public PaintOnCanvas Canvas => Find<PaintOnCanvas>();
    public PaintingDropsSpawner Spawner => Find<PaintingDropsSpawner>();
    public PathManager Paths => Find<PathManager>();
    public PaddleLineWatcher Watcher => Find<PaddleLineWatcher>();
    public GameStateManager GameState => Find<GameStateManager>();

    public List<PaintDrop> Drops => Spawner.paintDropsParent!.children.Select(c => c.gameObject.GetComponent<PaintDrop>()!)
        .Where(d => d.IsAlive).ToList();

    /// <summary>Starts the song's music and drops, as the run controller does.</summary>
    public void Start(string title)
    {
        Music.UpdateSongDatas(Music.GetSongDataBySongTitle(title));
        Music.StartMusic();
    }

    /// <summary>Starts a run as the play state does, through the scene's <see cref="IGame"/>.</summary>
    public IGame Play(string title, int level = 1)
    {
        var game = Find<ZephGameFrameworkListener>();
        var intent = new StateIntentData();
        intent.putData(ZephGameFrameworkListener.SongDataKey, new SongData { Id = "1", Name = title, Level = level });
        game.Play(intent);
        return game;
    }

    /// <summary>Steps frames with the autoplayer's finger moving before each.</summary>
    public void StepWith(Autoplayer finger, double seconds)
    {
        for (var i = 0; i < (int)Math.Round(seconds / Frame); i++)
        {
            finger.BeforeFrame();
            Host.Step(1, Frame);
        }
    }

    public void Step(int frames = 1) => Host.Step(frames, Frame);

    public void StepSeconds(double seconds) => Host.Step((int)Math.Round(seconds / Frame), Frame);

    public int TransparentCoverPixels() => Canvas.coverTexture!.pixels.Count(p => p.a == 0);

    public void Dispose() => Host.Dispose();
}
