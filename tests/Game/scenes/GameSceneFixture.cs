using Canvasbeat.Engine;
using Canvasbeat.Engine.Scenes;
using Canvasbeat.Engine.Timing;
using Canvasbeat.Game.Scenes;

namespace Canvasbeat.Game.Tests.Scenes;

/// <summary>The game scene on a stepped clock: 1/60 s frames, 0.02 s fixed steps.</summary>
internal sealed class GameSceneFixture : IDisposable
{
    public const double Frame = 1.0 / 60;

    public GameHost Host { get; } = new(new SteppedClock());

    public GameSceneFixture(GameSceneOptions options)
    {
        PaintOnCanvas.splashId = 0;
        GameScene.Register(Host.Scenes.Registry, options);
        SceneManager.LoadSceneAsync(GameScene.Name, LoadSceneMode.Single);
        Host.Step(1, Frame);
    }

    public static GameSceneFixture WithSongs(params SongsData[] songs) => new(new GameSceneOptions { Songs = songs, Seed = 1, SplashFolder = null });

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

    /// <summary>Starts the song the way the run controller does.</summary>
    public void Start(string title)
    {
        Music.UpdateSongDatas(Music.GetSongDataBySongTitle(title));
        Music.StartMusic();
    }

    public void Step(int frames = 1) => Host.Step(frames, Frame);

    public void StepSeconds(double seconds) => Host.Step((int)Math.Round(seconds / Frame), Frame);

    public int TransparentCoverPixels() => Canvas.coverTexture!.pixels.Count(p => p.a == 0);

    public void Dispose() => Host.Dispose();
}
