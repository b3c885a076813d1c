using BenchmarkDotNet.Attributes;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Audio;
using Canvasbeat.Engine.Timing;
using Canvasbeat.Game.Play;

namespace Canvasbeat.Bench;

/// <summary>One scheduling step of the drop scheduler, with the audio playing, as on every fixed step of a song.</summary>
[MemoryDiagnoser]
public class SchedulerBenchmarks
{
    private const int Batch = 100;
    private GameHost m_host = null!;
    private RhytmizationManager m_waiting = null!;
    private RhytmizationManager m_consuming = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new GameHost(new SteppedClock());
        m_waiting = Scheduler("Waiting", 1e6f, 0f);
        // Every onset due and too weak to launch: each step consumes one without making a drop.
        m_consuming = Scheduler("Consuming", 0f, 0f);
        m_consuming.averageStrength = 1;
        m_consuming.strengthThreshold = 1;
        m_host.Step(2);
    }

    private RhytmizationManager Scheduler(string name, float onsetTime, float strength)
    {
        var go = new GameObject(name);
        var music = go.AddComponent<MusicManager>();
        music.delayedAudioSource = go.AddComponent<AudioSource>();
        music.delayedAudioSource.clip = new AudioClip(name, 600);
        music.delayedAudioSource.Play();
        music.delayedAudioSource.time = 10;
        var song = new SongsData
        {
            title = name,
            onsets = new FeatureTrack<OnsetFeature>(Enumerable.Range(0, Batch).Select(i => new OnsetFeature(onsetTime, strength)).ToArray()),
            chromas = new FeatureTrack<ChromaFeature>([new ChromaFeature(0, 1, 3)]),
            beats = new FeatureTrack<BeatFeature>([new BeatFeature(1e6f, 120)]),
            segments = new FeatureTrack<ValueFeature>([new ValueFeature(1e6f, 1, 1)]),
            volumes = new FeatureTrack<ValueFeature>([new ValueFeature(1e6f, 1, 1)]),
        };
        var scheduler = go.AddComponent<RhytmizationManager>();
        scheduler.musicManager = music;
        music.songsData = song;
        scheduler.SetupSongTrack(song);
        scheduler.timeAtStart = -20;
        return scheduler;
    }

    /// <summary>The common step: the clock advances, the next onset is not due yet.</summary>
    [Benchmark]
    public void StepWithNothingDue() => m_waiting.SpawnBalls();

    /// <summary>A step that consumes an onset (strength averaging run included) without launching a drop.</summary>
    [Benchmark(OperationsPerInvoke = Batch)]
    public void StepConsumingAnOnset()
    {
        for (var i = 0; i < Batch; i++) m_consuming.SpawnBalls();
        // Keep the averaging runs from piling up beyond what 2.5 s of a song holds: stop them and let
        // a short frame sweep them out (its cost is counted here too, spread over the batch).
        m_consuming.onsetsId = 0;
        m_consuming.StopAllCoroutines();
        m_consuming.savedStrengths.Clear();
        m_host.Step(1, 0.001);
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();
}
