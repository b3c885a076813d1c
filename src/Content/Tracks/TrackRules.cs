namespace Canvasbeat.Content.Tracks;

/// <summary>
/// The rules every track keeps, checked on reading and before writing: times finite, not negative and
/// ascending (equal times allowed); strengths, lengths, tempos and values finite and not negative; notes
/// 0 to 11. The scheduler walks each track forward once and trusts its order.
/// </summary>
public static class TrackRules
{
    /// <summary>Throws <see cref="ContentException"/> naming the first rule a track breaks.</summary>
    public static void Check(TracksFile t)
    {
        Track("onsets", t.Onsets, o => o.Time, o => Value(o.Strength, "strength"));
        Track("chromas", t.Chromas, c => c.Time, c => Value(c.Length, "length") ?? (c.Note is < 0 or > 11 ? $"a note of {c.Note}, outside 0 to 11" : null));
        Track("beats", t.Beats, b => b.Time, b => Value(b.Bpm, "bpm"));
        Track("segments", t.Segments, v => v.Time, v => Value(v.Length, "length") ?? Value(v.Value, "value"));
        Track("volumes", t.Volumes, v => v.Time, v => Value(v.Length, "length") ?? Value(v.Value, "value"));
    }

    /// <summary>How far past the song's length a feature may start: the length is rounded, the analysis' frames are not.</summary>
    public const double EndMargin = 1;

    /// <summary>
    /// Throws <see cref="ContentException"/> when a track has a feature that starts past the song's end: the run
    /// waits for every onset, so one far past the end would keep it going after the music stopped, for ever.
    /// </summary>
    public static void CheckWithin(TracksFile t, double length)
    {
        Within("onsets", t.Onsets, o => o.Time, length);
        Within("chromas", t.Chromas, c => c.Time, length);
        Within("beats", t.Beats, b => b.Time, length);
        Within("segments", t.Segments, v => v.Time, length);
        Within("volumes", t.Volumes, v => v.Time, length);
    }

    private static void Within<T>(string name, T[] items, Func<T, float> timeOf, double length)
    {
        // The times ascend, so the last one is the latest.
        if (items.Length == 0 || timeOf(items[^1]) <= length + EndMargin) return;
        var first = Array.FindIndex(items, i => timeOf(i) > length + EndMargin);
        throw Refuse(name, first, $"a time of {Text(timeOf(items[first]))}, past the song's end at {length.ToString(System.Globalization.CultureInfo.InvariantCulture)} s,");
    }

    private static string? Value(float v, string member) =>
        !float.IsFinite(v) ? $"a {member} of {Text(v)}" : v < 0 ? $"a negative {member} ({Text(v)})" : null;

    private static void Track<T>(string name, T[] items, Func<T, float> timeOf, Func<T, string?> fault)
    {
        var previous = 0f;
        for (var i = 0; i < items.Length; i++)
        {
            var t = timeOf(items[i]);
            if (!float.IsFinite(t)) throw Refuse(name, i, $"a time of {Text(t)}");
            if (t < 0) throw Refuse(name, i, $"a negative time ({Text(t)})");
            if (t < previous) throw Refuse(name, i, $"a time of {Text(t)} after {Text(previous)}: the times are not ascending");
            if (fault(items[i]) is { } what) throw Refuse(name, i, what);
            previous = t;
        }
    }

    internal static string Text(float v) => float.IsNaN(v) ? "NaN" : float.IsPositiveInfinity(v) ? "Infinity" : float.IsNegativeInfinity(v) ? "-Infinity"
        : v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    internal static ContentException Refuse(string track, int index, string what) => new($"track '{track}' has {what} at entry {index}");
}
