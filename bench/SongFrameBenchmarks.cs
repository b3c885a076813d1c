using Canvasbeat.Game.Play;
using Canvasbeat.Testing;
using Quorvel.Framework;
using BenchmarkDotNet.Attributes;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Scenes;
using Canvasbeat.Engine.Timing;
using Canvasbeat.Game.Scenes;
using Canvasbeat.Game.Songs;

namespace Canvasbeat.Bench;

/// <summary>
/// The game scene headless and in-process, as the demo plays it: the first built-in song at 60 frames a
/// second, every drop hit. Targets: the whole song at least 2,000 times faster than real time; a frame
/// between launches and hits, before and after the song's end, allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class SongFrameBenchmarks
{
    private const double Frame = 1.0 / 60;
    /// <summary>How long the song's frames run on past the first finish call.</summary>
    private const double AfterFinish = 2;

    private GameHost m_host = null!;
    private SteppedClock m_clock = null!;
    private GameStateManager m_state = null!;
    private PaintingDropsSpawner m_spawner = null!;
    private RhytmizationManager m_scheduler = null!;
    private int m_hits;
    private double m_songEnd;
    private long m_frames;
    private long m_quietFrames;
    private long m_quietFramesAllocating;
    private long m_quietBytes;
    private long m_quietTicks;
    private long m_allTicks;

    public static double SongSeconds { get; private set; }

    private void StartSong()
    {
        m_host?.Dispose();
        PaintOnCanvas.splashId = 0;
        m_clock = new SteppedClock();
        m_host = new GameHost(m_clock);
        m_host.Services.Add(new SongLibrary(RepoAssets.Folder, null, m_host.Log));
        var options = GameSceneOptions.ForFolders(RepoAssets.Folder);
        GameScene.Register(m_host.Scenes.Registry, new GameSceneOptions
        {
            SplashFolder = options.SplashFolder,
            Seed = 1,
        });
        m_host.Scenes.LoadSceneAsync(GameScene.Name, LoadSceneMode.Single);
        m_host.Step(1, Frame);
        var music = EngineObject.FindObjectOfType<MusicManager>()!;
        m_state = EngineObject.FindObjectOfType<GameStateManager>()!;
        m_spawner = EngineObject.FindObjectOfType<PaintingDropsSpawner>()!;
        m_scheduler = EngineObject.FindObjectOfType<RhytmizationManager>()!;
        // Every drop is hit the moment it reaches the paddle line, with the paddle's own calls.
        EngineObject.FindObjectOfType<PaddleLineWatcher>()!.DropReachedPaddleLine += mover =>
        {
            mover.UpdatePathToCanvas(mover.targetPointOnCanvasPosition);
            mover.MoveTowardsCanvas();
            mover.GetComponent<PaintDrop>()?.OnPaintDropStartFlightToCanvas();
            m_hits++;
        };
        music.UpdateSongDatas(music.songDatas[0]);
        music.StartMusic();
        m_host.Step(1, Frame);
        // The scene starts frozen under the hold-to-play hint; a finger held down from the start lifts it.
        EngineObject.FindObjectOfType<TutManager>()!.HideTut();
        m_songEnd = music.songsData!.audioClip!.length;
    }

    /// <summary>Steps frames until the run's first finish call; a run that never finishes fails rather than hangs.</summary>
    private void StepUntilFinished()
    {
        // The finish comes a few seconds after the last onset; a minute past the song's end it never will.
        var limit = m_host.TimeState.time + m_songEnd + 60;
        while (m_state.finishCalls == 0)
        {
            if (m_host.TimeState.time > limit)
                throw new InvalidOperationException($"The run did not finish within a minute of the song's end ({m_hits} hits).");
            StepFrame();
        }
    }

    /// <summary>One frame; counts what a frame with no launch, hit or splash allocated.</summary>
    private void StepFrame()
    {
        var spawned = m_spawner.numberOfSpawnedPaints;
        var hits = m_hits;
        var splashes = PaintOnCanvas.splashId;
        var tweens = m_host.Tweens.MadeCount;
        var onsets = m_scheduler.onsetsId;
        var behaviours = m_host.Lifecycle.BehaviourCount;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        m_clock.Advance(Frame);
        m_host.Frame();
        var ticks = System.Diagnostics.Stopwatch.GetTimestamp() - started;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        m_frames++;
        m_allTicks += ticks;
        // An onset consumed, a drop that launches, bounces, reaches the line, is hit or lands, an object made
        // or destroyed: not a quiet frame.
        if (onsets != m_scheduler.onsetsId || spawned != m_spawner.numberOfSpawnedPaints || hits != m_hits ||
            splashes != PaintOnCanvas.splashId || m_host.Tweens.MadeCount != tweens || m_host.Lifecycle.BehaviourCount != behaviours) return;
        m_quietFrames++;
        m_quietTicks += ticks;
        m_quietBytes += bytes;
        if (bytes > 0) m_quietFramesAllocating++;
    }

    [IterationSetup(Target = nameof(WholeSong))]
    public void SetupWholeSong()
    {
        StartSong();
        // The scene's load leaves garbage behind; collect it here so it is not counted against the song.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>From the song's start to <see cref="AfterFinish"/> seconds past the run's finish.</summary>
    [Benchmark]
    public int WholeSong()
    {
        var start = m_host.TimeState.time;
        StepUntilFinished();
        var end = m_host.TimeState.time + AfterFinish;
        while (m_host.TimeState.time < end) StepFrame();
        SongSeconds = m_host.TimeState.time - start;
        return m_hits;
    }

    [GlobalSetup(Target = nameof(FrameAfterTheEnd))]
    public void SetupAfterTheEnd()
    {
        StartSong();
        StepUntilFinished();
        // Eight seconds of finish calls pending, one made and one run on every step.
        for (var i = 0; i < 9 * 60; i++) StepFrame();
    }

    /// <summary>A frame after the onsets ran out, with hundreds of delayed finish calls pending.</summary>
    [Benchmark]
    public void FrameAfterTheEnd()
    {
        m_clock.Advance(Frame);
        m_host.Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (m_frames > 0)
            Console.WriteLine($"// {m_frames} frames ({SongSeconds:F1} s of game a song): {m_quietFrames} without an onset, a flight, a splash or an object made or destroyed, " +
                              $"{m_quietFramesAllocating} of them allocated, {m_quietBytes} B in all; {100.0 * m_quietTicks / Math.Max(1, m_allTicks):F0}% of the time in them; pending delayed calls {m_host.Invokes.PendingCount}");
        m_host.Dispose();
    }
}
