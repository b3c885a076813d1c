namespace Canvasbeat.Analysis.Features;

/// <summary>
/// Moves each picked onset onto its attack: the flux frames are 10 ms apart, but the level, kept every
/// millisecond, jumps where a hit or a note starts. An onset moves only to a clear jump near its frame.
/// </summary>
internal static class FineLevel
{
    /// <summary>A mean square as half decibels above -120 dBFS, in a byte.</summary>
    public static byte Of(double meanSquare) => (byte)Math.Clamp(Math.Round(2 * (10 * Math.Log10(meanSquare + 1e-13) + 120)), 0, 255);

    /// <summary>How far before and after its frame an onset's attack is looked for.</summary>
    const double Before = 0.03, After = 0.01;
    /// <summary>The attack is the first hop within 12 dB of the loudest just after it (in half decibels)...</summary>
    const int Reach = 24;
    /// <summary>...where the level shortly before lay 20 dB lower still; an encoder's pre-echo stays below the first.</summary>
    const int Quiet = 40;
    const int Behind = 8;

    /// <param name="levels">the fine levels, <paramref name="hopSeconds"/> apart</param>
    public static double Refine(double time, Pieces levels, double hopSeconds)
    {
        var from = Math.Max(Behind, (int)Math.Floor((time - Before) / hopSeconds));
        var to = Math.Min(levels.Length - 1, (int)Math.Ceiling((time + After) / hopSeconds));
        if (from > to) return time;
        var loudest = 0;
        for (var i = from; i <= Math.Min(levels.Length - 1, to + Behind); i++) loudest = Math.Max(loudest, levels[i]);
        for (var i = from; i <= to; i++)
        {
            if (levels[i] < loudest - Reach) continue;
            var quietest = 255;
            for (var k = i - Behind; k < i; k++) quietest = Math.Min(quietest, levels[k]);
            return quietest <= loudest - Quiet ? (i + 0.5) * hopSeconds : time;
        }
        return time;
    }

    /// <summary>
    /// The fine levels in the pieces the blocks made them in, read where they lie: a long song's levels,
    /// a byte a millisecond, are not gathered into one array as well.
    /// </summary>
    public sealed class Pieces
    {
        readonly List<byte[]> m_parts = [];
        readonly List<int> m_firsts = [];

        public int Length { get; private set; }

        /// <summary>Adds the levels from hop <paramref name="first"/> on, which follow the last piece's.</summary>
        public void Add(long first, byte[] part)
        {
            if (part.Length == 0) return;
            m_parts.Add(part);
            m_firsts.Add((int)first);
            Length = (int)first + part.Length;
        }

        public byte this[int i]
        {
            get
            {
                var p = m_firsts.BinarySearch(i);
                if (p < 0) p = ~p - 1;
                return m_parts[p][i - m_firsts[p]];
            }
        }
    }
}
