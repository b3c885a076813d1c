using System.Globalization;

/// <summary>The game's timing log: the frames as shown and the drops as launched.</summary>
sealed class TimingLogFile
{
    public readonly record struct Drop(int Number, int Frame, double Onset, double Launch, double Due);

    private readonly List<(double Wall, double Game)> m_frames = new();
    /// <summary>
    /// Every frame shown: its swap, its game time, the song clock it was drawn for (NaN while no song plays),
    /// the device latency and presentation lead that clock allowed for, and the frame's own clock-to-swap time.
    /// </summary>
    public List<(double Wall, double Game, double Audio, double Latency, double Lead, double Took)> Frames { get; } = new();
    private readonly List<(double From, double To)> m_held = new();
    private double m_lastAudio = double.NaN, m_lastWall;
    private bool m_played;
    public List<Drop> Drops { get; } = new();

    public static TimingLogFile Load(string path)
    {
        var log = new TimingLogFile();
        foreach (var line in File.ReadLines(path))
        {
            var f = line.Split(' ');
            double D(int i) => double.Parse(f[i], CultureInfo.InvariantCulture);
            switch (f[0])
            {
                case "F":
                    log.m_frames.Add((D(2), D(3)));
                    double Optional(int i) => f.Length > i ? D(i) : double.NaN;
                    log.Frames.Add((D(2), D(3), D(4), Optional(5), Optional(6), Optional(7)));
                    log.Audio(D(2), D(4));
                    break;
                case "D": log.Drops.Add(new Drop(int.Parse(f[1]), int.Parse(f[2]), D(3), D(4), D(5))); break;
                // The flight as it reached the line: a flight kept on the song ends off its launch's due.
                case "L":
                    var n = int.Parse(f[1]);
                    var at = log.Drops.FindLastIndex(d => d.Number == n);
                    if (at >= 0) log.Drops[at] = log.Drops[at] with { Due = D(3) };
                    break;
            }
        }
        return log;
    }

    // The song's clock standing still from one shown frame to the next: the game paused its music.
    private void Audio(double wall, double audio)
    {
        // Not playing (NaN) after playing counts as held too, until it plays again.
        if (audio == m_lastAudio || (double.IsNaN(audio) && m_played)) m_held.Add((m_lastWall, wall));
        m_played |= double.IsFinite(audio);
        m_lastAudio = audio;
        m_lastWall = wall;
    }

    /// <summary>Whether the game held its music (paused) at <paramref name="wall"/>, give or take a tenth of a second.</summary>
    public bool Held(double wall) => m_held.Any(h => wall >= h.From - 0.1 && wall <= h.To + 0.1);

    /// <summary>When the frames place the drop at the line: between the two shown around its due game time.</summary>
    public double? CrossingWall(double due)
    {
        var k = After(due);
        if (k <= 0 || k >= m_frames.Count) return null;
        var (w0, g0) = m_frames[k - 1];
        var (w1, g1) = m_frames[k];
        return g1 > g0 ? w0 + (due - g0) / (g1 - g0) * (w1 - w0) : w1;
    }

    /// <summary>When the first frame drawn for song time <paramref name="song"/> or later was shown, if one was.</summary>
    public double? WallAt(double song)
    {
        foreach (var f in Frames)
            if (double.IsFinite(f.Audio) && f.Audio >= song) return f.Wall;
        return null;
    }

    /// <summary>The song clock the frames were drawn for at game time <paramref name="game"/>, between the two around it.</summary>
    public double AudioAt(double game)
    {
        var k = After(game);
        if (k <= 0 || k >= Frames.Count) return double.NaN;
        var (_, g0, a0, _, _, _) = Frames[k - 1];
        var (_, g1, a1, _, _, _) = Frames[k];
        return g1 > g0 ? a0 + (game - g0) / (g1 - g0) * (a1 - a0) : a1;
    }

    /// <summary>When the first frame with the drop at or past the line was shown.</summary>
    public double? FirstShownWall(double due) => After(due) is var k && k < m_frames.Count ? m_frames[k].Wall : null;

    private int After(double due)
    {
        int lo = 0, hi = m_frames.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (m_frames[mid].Game < due) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
