using Canvasbeat.Engine;

namespace Canvasbeat.Game.Scenes;

/// <summary>
/// Measures each launched drop against its onset: the audio position when the paddle takes it, or when
/// its flight reaches the paddle line untaken, minus the onset's time.
/// </summary>
public sealed class TimingProbe
{
    private readonly MusicManager m_music;
    private readonly RhytmizationManager m_scheduler;
    private readonly Dictionary<MoveToDestinationBasedOnPath, (float onset, double? line, double? taken)> m_drops = new(ReferenceEqualityComparer.Instance);

    public TimingProbe(MusicManager music, RhytmizationManager scheduler, PaintingDropsSpawner spawner)
    {
        m_music = music;
        m_scheduler = scheduler;
        // The scheduler launches inside its handling of the onset, before it moves past it.
        spawner.DropSpawned += d =>
        {
            if (d.movingLogic is { } m && scheduler.songsData is { } s && scheduler.onsetsId < s.onsets.count)
                m_drops[m] = (s.onsets.features[scheduler.onsetsId].time, null, null);
        };
        if (EngineObject.FindObjectOfType<PaddleLineWatcher>() is { } watcher)
            watcher.DropReachedPaddleLine += m => Note(m, taken: false);
        if (EngineObject.FindObjectOfType<GetPaletteColision>() is { } hit)
            hit.DropTaken += m => Note(m, taken: true);
        if (EngineObject.FindObjectOfType<MissShotCather>() is { } miss)
            miss.DropMissed += _ => Misses++;
    }

    public int Misses { get; private set; }

    private double Audio => m_music.delayedAudioSource?.timeAsDouble ?? 0;

    private void Note(MoveToDestinationBasedOnPath m, bool taken)
    {
        if (!m_drops.TryGetValue(m, out var d)) return;
        m_drops[m] = taken ? d with { taken = d.taken ?? Audio } : d with { line = d.line ?? Audio };
    }

    /// <summary>Mean, 99th percentile and maximum of the absolute errors, in milliseconds.</summary>
    public (double mean, double p99, double max) Errors()
    {
        var errors = m_drops.Values
            .Where(d => (d.taken ?? d.line) != null)
            .Select(d => Math.Abs((d.taken ?? d.line)!.Value - d.onset) * 1000)
            .OrderBy(e => e).ToArray();
        if (errors.Length == 0) return (0, 0, 0);
        var p99 = errors[Math.Min(errors.Length - 1, (int)Math.Ceiling(errors.Length * 0.99) - 1)];
        return (errors.Average(), p99, errors[^1]);
    }

    /// <summary>The signed errors in launch order, for inspection.</summary>
    public IEnumerable<double> Signed() => m_drops.Values.Where(d => (d.taken ?? d.line) != null).Select(d => ((d.taken ?? d.line)!.Value - d.onset) * 1000);
}
