using Canvasbeat.Audio;

/// <summary>Lines a recording up with its song and the game's timing log, and prints what came out.</summary>
static class SyncReport
{
    public static int Run(string recording, string song, string timingLog, string? framesOut = null, string? dropsOut = null)
    {
        var recorded = Recording.Load(recording);
        float[] samples;
        int rate;
        using (var stream = AudioDecoder.Open(song, null))
        {
            rate = stream.SampleRate;
            var all = new List<float>();
            var block = new float[1 << 16];
            int n;
            while ((n = stream.Read(block)) > 0) all.AddRange(block.AsSpan(0, n));
            samples = all.ToArray();
        }
        if (rate != recorded.Rate)
        {
            Console.Error.WriteLine($"[error] The song is at {rate} Hz and the recording at {recorded.Rate} Hz: record at the song's rate.");
            return 1;
        }
        if (recorded.Drift() is var drift and > 0.005)
            Console.WriteLine($"warning: the recording's clock drifts {drift * 1000:F0} ms from its sample count: the recorder lost sound, and times after it are off");
        var log = timingLog == "-" ? null : TimingLogFile.Load(timingLog);
        var aligner = new Aligner(samples, recorded.Samples, rate);
        var lag = aligner.Global();
        Console.WriteLine($"song found in the recording at {lag / (double)rate:F3} s");

        // The song is found again every half second near where it was last: a gap in the sound moves the rest.
        // A repeating beat can match a few milliseconds off in one window; a real gap moves every window after
        // it, so each window takes the median of its neighbours' and stray matches drop out.
        var found = new List<(long song, long lag)>();
        for (var at = 0L; at < samples.Length; at += rate / 2)
        {
            // After a pause the game's own clock says roughly where the song went on (a repeating song
            // matches itself seconds off too): the search starts from there.
            var moved = false;
            if (log?.WallAt(at / (double)rate) is { } wall && recorded.Index(wall) - at is var predicted && Math.Abs(predicted - lag) > rate / 2)
            {
                lag = predicted;
                moved = true;
            }
            // The song only moves on in the recording: a match that puts it earlier is a stray one.
            if (aligner.Local(at, lag, afar: !moved) is not { } local || local < lag - rate / 20 && !moved) continue;
            // A low tone matches itself a period off about as well: the lag moves only for a clearly better fit.
            if (local != lag && found.Count > 0 && !moved)
            {
                var (from, length) = (at - 3 * rate / 10, 8 * rate / 10);
                if (aligner.Score(from, length, local) < aligner.Score(from, length, lag) + 0.05) local = lag;
            }
            lag = local;
            found.Add((at, lag));
        }
        var lags = new List<(long at, long lag)>();
        for (var i = 0; i < found.Count; i++)
        {
            var around = found.Skip(Math.Max(0, i - 2)).Take(i < 2 ? i + 3 : 5).Select(f => f.lag).Order().ToList();
            var median = around[around.Count / 2];
            lags.Add((found[i].song + median, median));
        }
        var errors = new List<double>();
        var shownErrors = new List<double>();
        var ownErrors = new List<double>();
        var measuredErrors = new List<double>();
        using var drops = dropsOut == null ? null : new StreamWriter(dropsOut);
        drops?.WriteLine("drop onset due crossing_ms own_ms");
        foreach (var d in log?.Drops ?? [])
        {
            var at = (long)(d.Onset * rate);
            // The onset lies between two windows: of their lags, the one that matches the sound around it.
            var after = lags.FindIndex(l => l.at - l.lag > at);
            var candidates = lags.Skip(Math.Max(0, (after < 0 ? lags.Count : after) - 1)).Take(2).Select(l => l.lag).Distinct().ToList();
            if (candidates.Count == 0) continue;
            var best = candidates.MaxBy(c => aligner.Score(at - rate / 10, rate / 5, c));
            if (aligner.Score(at - rate / 10, rate / 5, best) < 0.3) continue;
            var heard = recorded.Wall(at + best);
            if (log!.CrossingWall(d.Due) is { } crossing)
            {
                var own = (log.AudioAt(d.Due) - d.Onset) * 1000;
                errors.Add((crossing - heard) * 1000);
                if (d.Onset >= LeadIn) measuredErrors.Add((crossing - heard) * 1000);
                if (double.IsFinite(own)) ownErrors.Add(own);
                drops?.WriteLine($"{d.Number} {d.Onset:F4} {d.Due:F4} {(crossing - heard) * 1000:F2} {own:F2}");
            }
            if (log.FirstShownWall(d.Due) is { } shown) shownErrors.Add((shown - heard) * 1000);
        }
        Silence.Report(recorded.Samples, samples, rate, lags, at => log?.Held(recorded.Wall(at)) ?? false);
        if (log == null) return 0;
        Print("line crossing - onset heard", errors);
        Print($"  the same, onsets from {LeadIn:F1} s on", measuredErrors);
        Print("first frame at or past the line - onset heard", shownErrors);
        // What the game itself meant: its own song clock when the drop is due at the line, against the onset.
        Print("song clock at the line - onset (the game's own aim)", ownErrors);
        Print("song heard as a frame is shown - song time it was drawn for", FrameErrors(log, recorded, lags, rate, framesOut));
        return 0;
    }

    /// <summary>
    /// Every shown frame's own error: the song time heard at its swap against the song clock it was drawn
    /// for. Drops add the scheduler's own step (an onset is taken on the first fixed step at or after it).
    /// </summary>
    static List<double> FrameErrors(TimingLogFile log, Recording recorded, List<(long at, long lag)> lags, int rate, string? output)
    {
        var errors = new List<double>();
        using var writer = output == null ? null : new StreamWriter(output);
        writer?.WriteLine("wall game audio heard error_ms latency lead took");
        if (lags.Count == 0) return errors;
        foreach (var (wall, game, audio, latency, lead, took) in log.Frames)
        {
            if (!double.IsFinite(audio) || log.Held(wall)) continue;
            var index = recorded.Index(wall);
            var near = lags.MinBy(l => Math.Abs(l.at - index)).lag;
            var heard = (index - near) / (double)rate;
            if (heard < 0) continue;
            var error = (heard - audio) * 1000;
            errors.Add(error);
            writer?.WriteLine($"{wall:F6} {game:F6} {audio:F6} {heard:F6} {error:F2} {latency:F6} {lead:F6} {took:F6}");
        }
        return errors;
    }

    /// <summary>
    /// Drops before this onset are launched before the music has played 2.3 s, with a flight of 2.3 s that
    /// takes the music to have started right on the song clock's 2.3 s; later ones have their flight measured
    /// from the music playing.
    /// </summary>
    const double LeadIn = 4.6;

    /// <summary>Beyond this a drop was not seen at the line (cleared by a death) or its onset not found.</summary>
    const double Unmatched = 200;

    static void Print(string what, List<double> all)
    {
        var ms = all.Where(e => Math.Abs(e) <= Unmatched).ToList();
        var left = all.Count - ms.Count;
        if (ms.Count == 0) { Console.WriteLine($"{what}: no drops"); return; }
        ms.Sort();
        var mean = ms.Average();
        var sd = Math.Sqrt(ms.Sum(e => (e - mean) * (e - mean)) / Math.Max(1, ms.Count - 1));
        double P(double q) => ms[Math.Clamp((int)Math.Round(q * (ms.Count - 1)), 0, ms.Count - 1)];
        Console.WriteLine($"{what} (ms): mean {mean:F1}, sd {sd:F1}, p5 {P(0.05):F1}, p95 {P(0.95):F1}, n {ms.Count}" +
                          (left > 0 ? $" ({left} left out, beyond {Unmatched:F0} ms: cleared or not found)" : ""));
    }
}

/// <summary>The recording's samples and the clock time of each, from its stamps.</summary>
sealed class Recording(float[] samples, long[] counts, double[] walls, int rate)
{
    public float[] Samples => samples;
    public int Rate => rate;

    public static Recording Load(string path)
    {
        var bytes = File.ReadAllBytes(path + ".raw");
        var samples = new float[bytes.Length / 4];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
        var lines = File.ReadAllLines(path + ".stamps").Select(l => l.Split(' ')).ToArray();
        var counts = lines.Select(l => long.Parse(l[0])).ToArray();
        var walls = lines.Select(l => double.Parse(l[1])).ToArray();
        // The rate is what the stamps say over the whole recording, to the nearest common one.
        var measured = (counts[^1] - counts[0]) / (walls[^1] - walls[0]);
        var rate = new[] { 8000, 11025, 16000, 22050, 32000, 44100, 48000, 96000 }.MinBy(r => Math.Abs(r - measured));
        return new Recording(samples, counts, walls, rate);
    }

    /// <summary>
    /// How far apart the earliest stamps of the recording's stretches (of about 5 s) lie, once each is carried
    /// back to sample 0: more than a few milliseconds and the recorder lost sound. The first seconds are left
    /// out: the server starts the recording with a jump.
    /// </summary>
    public double Drift()
    {
        var stretch = Math.Max(1, (int)(5L * rate / Math.Max(1, counts.Length > 1 ? counts[1] - counts[0] : 1)));
        var starts = new List<double>();
        for (var from = counts.Length / 10; from + stretch <= counts.Length; from += stretch)
        {
            var start = double.MaxValue;
            for (var k = from; k < from + stretch; k++) start = Math.Min(start, walls[k] - counts[k] / (double)rate);
            starts.Add(start);
        }
        return starts.Count < 2 ? 0 : starts.Max() - starts.Min();
    }

    /// <summary>
    /// When sample <paramref name="index"/> was captured. A stamp can only be late (the reader woke after the
    /// block came), never early, so the earliest of the stamps around it, each carried to the sample at the
    /// rate, is the closest to the truth.
    /// </summary>
    /// <summary>The sample captured at <paramref name="wall"/> (the inverse of <see cref="Wall"/>).</summary>
    public long Index(double wall)
    {
        long lo = 0, hi = samples.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (Wall(mid) < wall) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    public double Wall(long index)
    {
        var i = Array.BinarySearch(counts, index);
        if (i < 0) i = ~i;
        var lo = Math.Max(0, i - 50);
        var hi = Math.Min(counts.Length - 1, i + 50);
        var start = double.MaxValue;
        for (var k = lo; k <= hi; k++) start = Math.Min(start, walls[k] - counts[k] / (double)rate);
        return start + index / (double)rate;
    }
}
