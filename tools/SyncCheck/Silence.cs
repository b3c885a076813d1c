/// <summary>Runs of digital silence in the recording, over the song's span, where the song itself sounds and the game had not paused it.</summary>
static class Silence
{
    public static void Report(float[] recording, float[] song, int rate, List<(long at, long lag)> lags, Func<long, bool> paused)
    {
        if (lags.Count == 0) { Console.WriteLine("silence: no part of the song was found"); return; }
        var minimum = rate / 1000;
        long start = lags[0].at, end = lags[^1].at + (long)(0.5 * rate);
        start = Math.Max(0, start);
        end = Math.Min(recording.Length, end);
        double total = 0, longest = 0;
        var count = 0;
        var k = 0;
        var where = new List<string>();
        double inSound = 0;
        for (var i = start; i < end;)
        {
            if (recording[i] != 0) { i++; continue; }
            var j = i;
            while (j < end && recording[j] == 0) j++;
            if (j - i >= minimum)
            {
                while (k + 1 < lags.Count && lags[k + 1].at <= i) k++;
                var loud = Loud(song, i - lags[k].lag, j - i);
                if (loud >= minimum && !paused((i + j) / 2))
                {
                    var ms = loud * 1000.0 / rate;
                    total += ms;
                    longest = Math.Max(longest, ms);
                    count++;
                    if (loud >= 0.9 * (j - i)) inSound += ms;
                    if (where.Count < 8) where.Add($"{(i - lags[k].lag) / (double)rate:F2} s ({ms:F0} ms)");
                }
            }
            i = j;
        }
        Console.WriteLine($"silence not in the song over {(end - start) / (double)rate:F1} s: {total:F0} ms in {count} gaps, longest {longest:F0} ms ({inSound:F0} ms of it where the song sounds throughout)" +
                          (where.Count > 0 ? $"; at song time {string.Join(", ", where)}" : ""));
    }

    /// <summary>
    /// Samples of the song under a silent stretch of the recording that are plainly sounding: a note's tail
    /// just above silence may round to nothing on the way out, so only what is well above it counts.
    /// </summary>
    private static long Loud(float[] song, long from, long length)
    {
        var loud = 0L;
        for (var i = Math.Max(0, from); i < Math.Min(song.Length, from + length); i++)
            if (Math.Abs(song[i]) >= 3e-3f) loud++;
        return loud;
    }
}
