using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Canvasbeat.Analysis.Features;

/// <summary>
/// The magnitude spectrum of a real frame, by a radix-2 FFT of half its size. Every butterfly does the same
/// single-precision arithmetic with the same twiddle factors as NWaves' RealFft, which the tracks were made with,
/// so the spectra are the same to the bit; but a stage's butterflies run block by block over neighbouring
/// samples, several at once, rather than striding through the whole frame once per twiddle factor, which made
/// the FFT the largest part of an analysis.
/// </summary>
internal sealed class SpectrumFft
{
    readonly int m_half;
    readonly float[] m_re, m_im;
    // Per stage, the twiddle factor of each butterfly offset, made by the same recurrence the reference uses.
    readonly float[][] m_u1, m_u2;
    readonly int[] m_reverse;
    readonly float[] m_ar, m_ai, m_br, m_bi;
    readonly float[] m_pr, m_pi, m_qr, m_qi;

    public SpectrumFft(int size)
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

    /// <summary>Writes the magnitudes of bins 0 to Size/2 of <paramref name="frame"/> (Size samples) into <paramref name="magnitude"/>.</summary>
    // Code made ahead of time cannot know the machine's vector width, so this is compiled at its first call, and
    // at once with every optimisation: the first thousand frames would otherwise run on slow first-pass code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Magnitudes(ReadOnlySpan<float> frame, Span<float> magnitude)
    {
        var n = m_half;
        var re = m_re;
        var im = m_im;
        for (var i = 0; i < n; i++)
        {
            re[i] = frame[2 * i];
            im[i] = frame[2 * i + 1];
        }
        var width = Vector<float>.Count;
        var stage = 0;
        var span = n;
        for (; span >= 8 && span >> 1 >= width; span >>= 1, stage++)
        {
            var l = span >> 1;
            var u1 = m_u1[stage];
            var u2 = m_u2[stage];
            for (var block = 0; block < n; block += span)
                for (var j = 0; j < l; j += width)
                {
                    var i = block + j;
                    var p = i + l;
                    var ar = new Vector<float>(re, i);
                    var ai = new Vector<float>(im, i);
                    var br = new Vector<float>(re, p);
                    var bi = new Vector<float>(im, p);
                    var w1 = new Vector<float>(u1, j);
                    var w2 = new Vector<float>(u2, j);
                    var t3 = ar - br;
                    var t4 = ai - bi;
                    (ar + br).CopyTo(re, i);
                    (ai + bi).CopyTo(im, i);
                    (t3 * w1 - t4 * w2).CopyTo(re, p);
                    (t4 * w1 + t3 * w2).CopyTo(im, p);
                }
        }
        if (span == 8 && Vector128.IsHardwareAccelerated)
        {
            var w1 = Vector128.Create(m_u1[stage]);
            var w2 = Vector128.Create(m_u2[stage]);
            for (var i = 0; i < n; i += 8)
            {
                var ar = Vector128.Create(re.AsSpan(i));
                var ai = Vector128.Create(im.AsSpan(i));
                var br = Vector128.Create(re.AsSpan(i + 4));
                var bi = Vector128.Create(im.AsSpan(i + 4));
                var t3 = ar - br;
                var t4 = ai - bi;
                (ar + br).CopyTo(re.AsSpan(i));
                (ai + bi).CopyTo(im.AsSpan(i));
                (t3 * w1 - t4 * w2).CopyTo(re.AsSpan(i + 4));
                (t4 * w1 + t3 * w2).CopyTo(im.AsSpan(i + 4));
            }
            span >>= 1;
            stage++;
        }
        for (; span > 4; span >>= 1, stage++) Stage(re, im, span, m_u1[stage], m_u2[stage]);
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
        for (; k0 <= n - width; k0 += width)
        {
            var r = new Vector<float>(pr, k0);
            var i = new Vector<float>(pi, k0);
            var rm = new Vector<float>(qr, k0);
            var im2 = new Vector<float>(qi, k0);
            var ar = new Vector<float>(m_ar, k0);
            var ai = new Vector<float>(m_ai, k0);
            var br = new Vector<float>(m_br, k0);
            var bi = new Vector<float>(m_bi, k0);
            var outRe = r * ar - i * ai + rm * br + im2 * bi;
            var outIm = i * ar + r * ai + rm * bi - im2 * br;
            Vector.SquareRoot(outRe * outRe + outIm * outIm).CopyTo(magnitude[k0..]);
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
