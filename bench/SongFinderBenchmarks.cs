using BenchmarkDotNet.Attributes;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Timing;
using Canvasbeat.Game.Screens;
using Quorvel.Framework;

namespace Canvasbeat.Bench;

/// <summary>
/// The home list's search over 1,000 songs with titles and artists: each typed letter filters and orders the
/// whole catalogue. Target: well within one frame (16.7 ms), so typing never stutters.
/// </summary>
[MemoryDiagnoser]
public class SongFinderBenchmarks
{
    private GameHost m_host = null!;
    private SongFinder m_finder = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new GameHost(new SteppedClock());
        m_finder = new GameObject("Finder").AddComponent<SongFinder>();
        var words = new[] { "Night", "Drive", "Café", "Über", "Saffron", "Lantern", "Blue", "Ørsted", "Istanbul", "Rain" };
        m_finder.Show(Enumerable.Range(0, 1000).Select(i => (ISongData)new SongData
        {
            Id = i.ToString(System.Globalization.CultureInfo.InvariantCulture),
            Name = $"{words[i % 10]} {words[i / 10 % 10]} {i}",
            artist = $"Band {words[i / 100 % 10]}",
            Star = i % 4,
            Type = i < 6 ? SongType.SongList : SongType.LocalSong,
        }));
        m_host.Input.TypeChar('n');
        m_host.Step();
    }

    [Benchmark]
    public int FilterByAWord() => m_finder.Matching().Count;

    [Benchmark]
    public int FilterAndSortByArtist()
    {
        m_finder.NextOrder();
        m_finder.NextOrder();
        var n = m_finder.Matching().Count;
        for (var i = 0; i < 3; i++) m_finder.NextOrder();
        return n;
    }
}
