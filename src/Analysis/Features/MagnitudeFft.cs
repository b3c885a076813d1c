using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Canvasbeat.Analysis.Features;

/// <summary>
/// The magnitude spectrum of a real frame, by a radix-2 FFT of half its size. Every butterfly does the same
/// single-precision arithmetic with the same twiddle factors as NWaves' RealFft, which the tracks were made with,
/// so the spectra are the same to the bit; but a stage's butterflies run block by block over neighbouring
/// samples, four at once, rather than striding through the whole frame once per twiddle factor, which made
/// the FFT the largest part of an analysis.
/// </summary>
internal sealed class MagnitudeFft
{
    readonly int m_half;
    readonly float[] m_re, m_im;
    // Per stage, the twiddle factor of each butterfly offset, made by the same recurrence the reference uses.
    readonly float[][] m_u1, m_u2;
    readonly int[] m_reverse;
    readonly float[] m_ar, m_ai, m_br, m_bi;
    readonly float[] m_pr, m_pi, m_qr, m_qi;

    public MagnitudeFft(int size)
    {
        if (size < 4 || (size & (size - 1)) != 0) throw new ArgumentException("The FFT size must be a power of two, at least 4.", nameof(size));
        Size = size;
        var n = m_half = size / 2;
        m_re = new float[n];
        m_im = new float[n];
        var stages = BitOperations.Log2((uint)n);
        m_u1 = new float[stages][];
        m_u2 = new float[stages][];
        for (int span = n, stage = 0, step = 1; span >= 2; span >>= 1, stage++, step *= 2)
        {
            var c = (float)Math.Cos(2 * Math.PI * step / n);
            var s = -(float)Math.Sin(2 * Math.PI * step / n);
            var l = span >> 1;
            var u1 = m_u1[stage] = new float[l];
            var u2 = m_u2[stage] = new float[l];
            float a = 1, b = 0;
            for (var j = 0; j < l; j++)
            {
                u1[j] = a;
                u2[j] = b;
                var next = a * c - b * s;
                b = b * c + a * s;
                a = next;
            }
        }
        m_reverse = new int[n];
        for (int i = 0, j = 0; i < n; i++)
        {
            m_reverse[i] = j;
            var k = n >> 1;
            while (k >= 1 && j >= k)
            {
                j -= k;
                k >>= 1;
            }
            j += k;
        }
        m_ar = new float[n];
        m_ai = new float[n];
        m_br = new float[n];
        m_bi = new float[n];
        var f = Math.PI / n;
        for (var i = 0; i < n; i++)
        {
            m_ar[i] = (float)(0.5 * (1 - Math.Sin(f * i)));
            m_ai[i] = (float)(-0.5 * Math.Cos(f * i));
            m_br[i] = (float)(0.5 * (1 + Math.Sin(f * i)));
            m_bi[i] = (float)(0.5 * Math.Cos(f * i));
        }
        m_pr = new float[n];
        m_pi = new float[n];
        m_qr = new float[n];
        m_qi = new float[n];
    }

    public int Size { get; }

    // Unchecked: every index is inside the arrays by the loops' bounds, and the checks cost as much as the arithmetic.
    static Vector128<float> Load(float[] values, int at) => Vector128.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(values), (nuint)at);

    static void Store(Vector128<float> value, float[] values, int at) => value.StoreUnsafe(ref MemoryMarshal.GetArrayDataReference(values), (nuint)at);

    static void Butterfly(ref float re0, ref float im0, ref float re1, ref float im1, float u1, float u2)
    {
        var t1 = re0 + re1;
        var t2 = im0 + im1;
        var t3 = re0 - re1;
        var t4 = im0 - im1;
        re1 = t3 * u1 - t4 * u2;
        im1 = t4 * u1 + t3 * u2;
        re0 = t1;
        im0 = t2;
    }

    /// <summary>One stage of butterflies <paramref name="span"/> / 2 apart, one at a time.</summary>
    static void Stage(float[] re, float[] im, int span, float[] u1, float[] u2)
    {
        var l = span >> 1;
        for (var block = 0; block < re.Length; block += span)
            for (var j = 0; j < l; j++) Butterfly(ref re[block + j], ref im[block + j], ref re[block + j + l], ref im[block + j + l], u1[j], u2[j]);
    }

    /// <summary>
    /// Writes the magnitudes of bins 0 to Size/2 of <paramref name="frame"/> (Size samples) times
    /// <paramref name="window"/> into <paramref name="magnitude"/>.
    /// </summary>
    // Four lanes (Vector128), not the machine's widest vectors: code of a fixed width is compiled ahead of time
    // with the rest of the analysis, where vectors of unknown width would be compiled at the first frame.
    public void Magnitudes(ReadOnlySpan<float> frame, ReadOnlySpan<float> window, Span<float> magnitude)
    {
        var n = m_half;
        // The samples and bins are read and stored unchecked below.
        if (frame.Length < Size || window.Length < Size || magnitude.Length < n + 1)
            throw new ArgumentException($"A frame and a window of {Size} samples give {n + 1} bins.");
        var re = m_re;
        var im = m_im;
        var first = 0;
        if (Sse.IsSupported)
        {
            // Even samples are the half-size FFT's real parts, odd ones its imaginary parts: four of each per shuffle.
            ref var samples = ref MemoryMarshal.GetReference(frame);
            ref var weights = ref MemoryMarshal.GetReference(window);
            for (; first <= n - 4; first += 4)
            {
                var low = Vector128.LoadUnsafe(ref samples, (nuint)(2 * first)) * Vector128.LoadUnsafe(ref weights, (nuint)(2 * first));
                var high = Vector128.LoadUnsafe(ref samples, (nuint)(2 * first + 4)) * Vector128.LoadUnsafe(ref weights, (nuint)(2 * first + 4));
                Store(Sse.Shuffle(low, high, 0b10_00_10_00), re, first);
                Store(Sse.Shuffle(low, high, 0b11_01_11_01), im, first);
            }
        }
        for (var i = first; i < n; i++)
        {
            re[i] = frame[2 * i] * window[2 * i];
            im[i] = frame[2 * i + 1] * window[2 * i + 1];
        }
        var stage = 0;
        var span = n;
        for (; span >= 8; span >>= 1, stage++)
        {
            var l = span >> 1;
            var u1 = m_u1[stage];
            var u2 = m_u2[stage];
            for (var block = 0; block < n; block += span)
                for (var j = 0; j < l; j += 4)
                {
                    var i = block + j;
                    var p = i + l;
                    var ar = Load(re, i);
                    var ai = Load(im, i);
                    var br = Load(re, p);
                    var bi = Load(im, p);
                    var w1 = Load(u1, j);
                    var w2 = Load(u2, j);
                    var t3 = ar - br;
                    var t4 = ai - bi;
                    Store(ar + br, re, i);
                    Store(ai + bi, im, i);
                    Store(t3 * w1 - t4 * w2, re, p);
                    Store(t4 * w1 + t3 * w2, im, p);
                }
        }
        if (span == 4)
        {
            // The last two stages a block of four at a time, held in locals.
            float a1 = m_u1[stage][0], a2 = m_u2[stage][0], b1 = m_u1[stage][1], b2 = m_u2[stage][1];
            float c1 = m_u1[stage + 1][0], c2 = m_u2[stage + 1][0];
            for (var i = 0; i < n; i += 4)
            {
                float r0 = re[i], r1 = re[i + 1], r2 = re[i + 2], r3 = re[i + 3];
                float i0 = im[i], i1 = im[i + 1], i2 = im[i + 2], i3 = im[i + 3];
                Butterfly(ref r0, ref i0, ref r2, ref i2, a1, a2);
                Butterfly(ref r1, ref i1, ref r3, ref i3, b1, b2);
                Butterfly(ref r0, ref i0, ref r1, ref i1, c1, c2);
                Butterfly(ref r2, ref i2, ref r3, ref i3, c1, c2);
                re[i] = r0; re[i + 1] = r1; re[i + 2] = r2; re[i + 3] = r3;
                im[i] = i0; im[i + 1] = i1; im[i + 2] = i2; im[i + 3] = i3;
            }
        }
        else if (span == 2) Stage(re, im, 2, m_u1[stage], m_u2[stage]);
        // Bin k takes the FFT's output k and n - k, both in bit-reversed order: gathered once, the rest runs several bins at once.
        var pr = m_pr;
        var pi = m_pi;
        var qr = m_qr;
        var qi = m_qi;
        var reverse = m_reverse;
        for (var k = 0; k < n; k++)
        {
            pr[k] = re[reverse[k]];
            pi[k] = im[reverse[k]];
            var mirror = reverse[(n - k) & (n - 1)];
            qr[k] = re[mirror];
            qi[k] = im[mirror];
        }
        var k0 = 0;
        for (; k0 <= n - 4; k0 += 4)
        {
            var r = Load(pr, k0);
            var i = Load(pi, k0);
            var rm = Load(qr, k0);
            var im2 = Load(qi, k0);
            var ar = Load(m_ar, k0);
            var ai = Load(m_ai, k0);
            var br = Load(m_br, k0);
            var bi = Load(m_bi, k0);
            var outRe = r * ar - i * ai + rm * br + im2 * bi;
            var outIm = i * ar + r * ai + rm * bi - im2 * br;
            Vector128.Sqrt(outRe * outRe + outIm * outIm).StoreUnsafe(ref MemoryMarshal.GetReference(magnitude), (nuint)k0);
        }
        for (; k0 < n; k0++)
        {
            var outRe = pr[k0] * m_ar[k0] - pi[k0] * m_ai[k0] + qr[k0] * m_br[k0] + qi[k0] * m_bi[k0];
            var outIm = pi[k0] * m_ar[k0] + pr[k0] * m_ai[k0] + qr[k0] * m_bi[k0] - qi[k0] * m_br[k0];
            magnitude[k0] = MathF.Sqrt(outRe * outRe + outIm * outIm);
        }
        var last = pr[0] - pi[0];
        magnitude[n] = MathF.Sqrt(last * last + 0f * 0f);
    }
}
