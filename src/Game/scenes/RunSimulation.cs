using System.Diagnostics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Scenes;
using Canvasbeat.Engine.Timing;
using Quorvel.Framework;

namespace Canvasbeat.Game.Scenes;

/// <summary>How a simulated player behaves.</summary>
public sealed record SimulationPlayer
{
    /// <summary>Catches drops; false touches once to start and never again.</summary>
    public bool Autoplay { get; init; }
    /// <summary>Drops, counted from 1 in launch order, that the autoplayer lets pass.</summary>
    public IReadOnlyList<int> MissAt { get; init; } = [];
}

/// <summary>What a simulated run reports.</summary>
public sealed record SimulationResult(string Song, int Onsets, int Drops, int Hits, int Misses, bool Revived, bool Finished,
    int Stars, int Score, double Completion, double TimingMeanMs, double TimingP99Ms, double TimingMaxMs, double SongSeconds, double WallSeconds);

/// <summary>
/// One whole run of the game scene on the stepped clock, as fast as the machine allows: loads the scene,
/// starts the song through <see cref="IGame.Play"/>, plays it with a simulated finger and, like the play
/// state, takes the revive after the first death and touches again.
/// </summary>
public sealed class RunSimulation
{
    public const double FrameSeconds = 1.0 / 60;

    private readonly Action<GameHost> m_compose;
    private readonly SimulationPlayer m_player;

    /// <summary>A run of the game scene built from <paramref name="scene"/> on a host with no services of its own.</summary>
    public RunSimulation(GameSceneOptions scene, SimulationPlayer player)
        : this(host => GameScene.Register(host.Scenes.Registry, scene), player) { }

    /// <summary>
    /// A run on a host that <paramref name="compose"/> puts together as the game would be (its services, the
    /// player's settings, the game scene) before the scene loads.
    /// </summary>
    public RunSimulation(Action<GameHost> compose, SimulationPlayer player)
    {
        m_compose = compose;
        m_player = player;
    }

    /// <summary>Plays <paramref name="song"/> (its name picks the scene's song asset) in a new host of its own.</summary>
    public SimulationResult Run(SongData song, Engine.Logging.Log? log = null)
    {
        var wall = Stopwatch.StartNew();
        using var host = new GameHost(new SteppedClock(), log ?? new Engine.Logging.Log());
        // Nobody sees this run: its sparks and trails need not move.
        host.Rendering.Watched = false;
        m_compose(host);
        IGame? game = null;
        void OnLoaded(Scene scene, LoadSceneMode mode)
        {
            // As the play state does: the game's face is found on the root named "Game" once the scene is there.
            game = scene.GetRootGameObjects().FirstOrDefault(r => r.name == GameScene.Name)?.GetComponentInChildren<IGame>();
            game?.Play(new StateIntentDataWith(ZephGameFrameworkListener.SongDataKey, song));
        }
        host.Scenes.sceneLoaded += OnLoaded;
        host.Scenes.LoadSceneAsync(GameScene.Name);
        host.Step(1, FrameSeconds);
        host.Scenes.sceneLoaded -= OnLoaded;
        if (game == null) throw new InvalidOperationException("The game scene has no IGame on its root \"Game\".");

        var music = EngineObject.FindObjectOfType<MusicManager>()!;
        var scheduler = EngineObject.FindObjectOfType<RhytmizationManager>()!;
        var spawner = EngineObject.FindObjectOfType<PaintingDropsSpawner>()!;
        var hint = EngineObject.FindObjectOfType<TutManager>()!;
        var probe = new TimingProbe(music, scheduler, spawner);
        var finger = new Autoplayer(host.Input, host.Screen, m_player.Autoplay ? m_player.MissAt : null);
        finger.Attach();
        // The idle player holds still in the middle: it catches what comes down the middle lane.
        var steerable = m_player.Autoplay;

        var songSeconds = music.songsData?.audioClip?.length ?? 0;
        var limit = songSeconds + 40;
        var revived = false;
        var deaths = 0;
        SongPerformance? performance = null;
        finger.Press();
        while (host.TimeState.unscaledTime < limit)
        {
            if (steerable) finger.BeforeFrame();
            host.Step(1, FrameSeconds);
            if (game.IsFinish()) break;
            if (!game.IsDie()) continue;

            // The revive, as the play state takes it: the performance for the failure, pause, and after
            // the paid video the resume; then the finger touches again.
            deaths++;
            performance = game.GetPerformance();
            game.Pause();
            if (!host.StepUntil(() => !game.IsDie(), 2, FrameSeconds)) break;
            if (game.IsFinish()) break;
            game.Resume();
            revived = true;
            if (!m_player.Autoplay) break; // never touches again: the game waits under the hint
            finger.Release();
            host.Step(1, FrameSeconds);
            finger.Press();
        }
        performance = game.GetPerformance();
        var finished = game.IsFinish();
        var onsets = scheduler.GetSongDateLenght();
        var progress = EngineObject.FindObjectOfType<ProgresBar>()!;
        var (mean, p99, max) = probe.Errors();
        wall.Stop();
        return new SimulationResult(music.songsData?.title ?? song.Name, onsets, spawner.numberOfSpawnedPaints, (int)progress.mCurrentProcent,
            probe.Misses, revived, finished, performance.Stars, performance.Score, onsets > 0 ? progress.mCurrentProcent / onsets : 0,
            mean, p99, max, songSeconds, wall.Elapsed.TotalSeconds);
    }

    /// <summary>An intent carrying one value.</summary>
    private sealed class StateIntentDataWith : StateIntentData
    {
        public StateIntentDataWith(string key, object value) => putData(key, value);
    }
}
