using Canvasbeat.Testing;
using BenchmarkDotNet.Attributes;
using Canvasbeat.Analysis;
using Canvasbeat.Audio;
using Canvasbeat.Engine;

namespace Canvasbeat.Bench;

/// <summary>
/// All five tracks of one minute of a demo song at 44.1 kHz. The analysis runs on one thread;
/// the target is at least 100 times real time, i.e. under 600 ms for the minute.
/// </summary>
[MemoryDiagnoser]
[WarmupCount(4)]
[IterationCount(10)]
public class AnalysisBenchmarks
{
    float[] m_minute = [];
    int m_rate;

    [GlobalSetup]
    public void Setup()
    {
        var (samples, rate) = AudioDecoder.DecodeMono(Path.Combine(RepoAssets.Folder, "songs", "tundrel", "audio.qoa"));
        m_minute = samples[..(60 * rate)];
        m_rate = rate;
    }

    [Benchmark(Description = "analyze 60 s (all five tracks)")]
    public int AnalyzeOneMinute() => SongAnalyzer.Analyze(m_minute, m_rate).Onsets.Count;

    [Benchmark(Description = "decode 66 s of QOA")]
    public int DecodeQoa() => AudioDecoder.DecodeMono(Path.Combine(RepoAssets.Folder, "songs", "tundrel", "audio.qoa")).samples.Length;
}
