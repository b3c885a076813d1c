/*
 * Holds the quantiser tables and the predictor that QoaEncoder and QoaDecoder share; both must do
 * the same integer arithmetic, or their predictions drift apart. The static constructor fills
 * Reciprocal and Dequant from one scale per scalefactor, so the two tables match.
 */
namespace Canvasbeat.Audio.Qoa;

/// <summary>The fixed tables and the sign-sign LMS predictor of the "Quite OK Audio" format.</summary>
internal static class QoaTables
{
    public const int SliceLength = 20;
    public const int SlicesPerFrame = 256;
    public const int FrameLength = SliceLength * SlicesPerFrame;

    /// <summary>
    /// Indexed by the scaled residual plus 8; even codes stand for positive steps, odd ones for
    /// negative.
    /// </summary>
    public static readonly int[] QuantTab = [7, 7, 7, 5, 5, 3, 3, 1, 0, 0, 2, 2, 4, 4, 6, 6, 6];

    public static readonly int[] Reciprocal = new int[16];
    public static readonly int[,] Dequant = new int[16, 8];

    static QoaTables()
    {
        double[] steps = [0.75, -0.75, 2.5, -2.5, 4.5, -4.5, 7, -7];
        for (var s = 0; s < 16; s++)
        {
            var scale = (int)Math.Round(Math.Pow(s + 1, 2.75), MidpointRounding.AwayFromZero);
            // A 16-bit fixed-point reciprocal, rounded up: scale 7 gives 9363.
            Reciprocal[s] = ((1 << 16) + scale - 1) / scale;
            for (var q = 0; q < 8; q++) Dequant[s, q] = (int)Math.Round(scale * steps[q], MidpointRounding.AwayFromZero);
        }
    }

    public static int Div(int v, int scalefactor)
    {
        var n = (v * Reciprocal[scalefactor] + (1 << 15)) >> 16;
        // A nonzero residual that rounds to 0 becomes 1 or -1: Div(3, 1) gives 1.
        return n + (Math.Sign(v) - Math.Sign(n)); // round away from zero
    }

    public static short ClampS16(int v) => (short)Math.Clamp(v, short.MinValue, short.MaxValue);
}

internal struct QoaLms
{
    public int H0, H1, H2, H3;
    public int W0, W1, W2, W3;

    public readonly int Predict() => (W0 * H0 + W1 * H1 + W2 * H2 + W3 * H3) >> 13;

    public void Update(int sample, int residual)
    {
        var delta = residual >> 4;
        W0 += H0 < 0 ? -delta : delta;
        W1 += H1 < 0 ? -delta : delta;
        W2 += H2 < 0 ? -delta : delta;
        W3 += H3 < 0 ? -delta : delta;
        // Must follow the weight updates, which need the signs of the history that made the
        // prediction.
        H0 = H1; H1 = H2; H2 = H3; H3 = sample;
    }
}
