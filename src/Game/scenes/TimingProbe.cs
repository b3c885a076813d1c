using Canvasbeat.Engine;
using Canvasbeat.Game.Play;

namespace Canvasbeat.Game.Scenes;

/// <summary>
/// Measures each launched drop against its onset: the audio position when the paddle takes it, or when
/// its flight reaches the paddle line untaken, minus the onset's time.
/// </summary>
public sealed class TimingProbe
{
    private readonly MusicManager m_music;
    private readonly RhytmizationManager m_scheduler;
    // One object per drop, in launch order: a run's few hundred drops cost nothing to keep, and lists and
    // dictionaries of objects run on code compiled ahead of time, which a first run of a process notices.
    private readonly Dictionary<MoveToDestinationBasedOnPath, DropTiming> m_drops = new(ReferenceEqualityComparer.Instance);
    private readonly List<DropTiming> m_launched = new();

    private sealed class DropTiming
    {
        public float onset;
        public double? line, taken;

        public double? Error => (taken ?? line) is { } audio ? (audio - onset) * 1000 : null;
    }

    public TimingProbe(MusicManager music, RhytmizationManager scheduler, PaintingDropsSpawner spawner)
    {
        m_music = music;
        m_scheduler = scheduler;
        // The scheduler launches inside its handling of the onset, before it moves past it.
        spawner.DropSpawned += d =>
        {
            if (d.movingLogic is { } m && scheduler.songsData is { } s && scheduler.onsetsId < s.onsets.count)
                Launched(m, s.onsets.features[scheduler.onsetsId].time);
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

    private void Launched(MoveToDestinationBasedOnPath m, float onset)
    {
        // A drop launched again starts over in its first place.
        if (!m_drops.TryGetValue(m, out var d))
        {
            m_drops[m] = d = new DropTiming();
            m_launched.Add(d);
        }
        d.onset = onset;
        d.line = d.taken = null;
    }

    private void Note(MoveToDestinationBasedOnPath m, bool taken)
    {
        if (!m_drops.TryGetValue(m, out var d)) return;
        if (taken) d.taken ??= Audio;
        else d.line ??= Audio;
    }

    /// <summary>Mean, 99th percentile and maximum of the absolute errors, in milliseconds.</summary>
    public (double mean, double p99, double max) Errors()
    {
        // Each error goes into its place as it comes: a run's errors are few, and a plain array keeps this
        // on code compiled ahead of time.
        var errors = new double[m_launched.Count];
        var count = 0;
        foreach (var d in m_launched)
        {
            if (d.Error is not { } e) continue;
            e = Math.Abs(e);
            int lo = 0, hi = count;
            while (lo < hi)
            {
                var mid = (lo + hi) >> 1;
                if (errors[mid] <= e) lo = mid + 1;
                else hi = mid;
            }
            Array.Copy(errors, lo, errors, lo + 1, count - lo);
            errors[lo] = e;
            count++;
        }
        if (count == 0) return (0, 0, 0);
        var sum = 0.0;
        for (var i = 0; i < count; i++) sum += errors[i];
        var p99 = errors[Math.Min(count - 1, (int)Math.Ceiling(count * 0.99) - 1)];
        return (sum / count, p99, errors[count - 1]);
    }

    /// <summary>The signed errors in launch order, for inspection.</summary>
    public IEnumerable<double> Signed()
    {
        foreach (var d in m_launched)
            if (d.Error is { } e) yield return e;
    }
}
