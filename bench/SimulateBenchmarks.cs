using BenchmarkDotNet.Attributes;
using Canvasbeat.Engine.Audio;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Game.Play;
using Canvasbeat.Game.Scenes;
using Quorvel.Framework;

namespace Canvasbeat.Bench;

/// <summary>Target: a whole autoplayed run of a 60-second song (scene build, game logic and physics) in at most 0.1 s.</summary>
[MemoryDiagnoser]
public class SimulateBenchmarks
{
    private RunSimulation m_simulation = null!;
    private readonly SongData m_entry = new() { Id = "1", Name = "Sixty", Level = 1 };

    [GlobalSetup]
    public void Setup()
    {
        // Onsets every 0.35 s over a minute, in changing lanes: some 170 drops.
        var onsets = Enumerable.Range(0, 170).Select(i => new OnsetFeature(1 + i * 0.35f, 1f)).ToArray();
        var chromas = Enumerable.Range(0, 120).Select(i => new ChromaFeature(i * 0.5f, 0.5f, i * 5 % 12)).ToArray();
        var picture = new Texture2D(520, 336, "picture");
        picture.Fill(new Color32(200, 120, 60));
        var song = new SongsData
        {
            title = "Sixty",
            texture = new Sprite(picture, "Sixty"),
            audioClip = new AudioClip("Sixty", 60f),
            onsets = new FeatureTrack<OnsetFeature>(onsets),
            chromas = new FeatureTrack<ChromaFeature>(chromas),
        };
        m_simulation = new RunSimulation(new GameSceneOptions { Songs = [song], Seed = 1 }, new SimulationPlayer { Autoplay = true });
    }

    [Benchmark]
    public SimulationResult WholeRunOfSixtySeconds() => m_simulation.Run(m_entry);
}
