/*
 * Turns float samples into 16-bit PCM and packs them into an output array whose exact size is
 * worked out beforehand. For a slice of one channel, Encode tries 16 scalefactors on copies of the
 * predictor and writes the one with the least error. The winner's predictor state carries on into
 * that channel's next slice and is stored at the start of the next frame, where the decoder picks
 * it up. WriteU64 moves the shared write position, so the order of calls is the file layout.
 */
using System.Buffers.Binary;

namespace Canvasbeat.Audio.Qoa;

/// <summary>Writes 16-bit samples as QOA, the compact format the demo songs ship in (raylib streams it).</summary>
public static class QoaEncoder
{
    /// <param name="samples">interleaved samples in -1..1</param>
    public static byte[] Encode(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels));
        // Trailing samples that do not fill all channels are dropped: 7 stereo values give 3 per
        // channel.
        var perChannel = samples.Length / channels;
        var pcm = new short[perChannel * channels];
        for (var i = 0; i < pcm.Length; i++) pcm[i] = QoaTables.ClampS16((int)MathF.Round(samples[i] * 32767f));

        var frames = (perChannel + QoaTables.FrameLength - 1) / QoaTables.FrameLength;
        // Counting over the whole song works because FrameLength is a multiple of SliceLength, so
        // only the last slice can be part-filled. Mono with 5121 samples takes 2 frames and 257
        // slices: 8 + 48 + 2056 = 2112 bytes.
        var slicesTotal = (perChannel + QoaTables.SliceLength - 1) / QoaTables.SliceLength;
        var output = new byte[8 + frames * (8 + 16 * channels) + slicesTotal * 8 * channels];
        var p = 0;
        WriteU64(output, ref p, (0x716f6166UL << 32) | (uint)perChannel);

        var lms = new QoaLms[channels];
        // With the 13-bit shift in Predict these weights mean -1 and 2, which continues a straight
        // line: after 100 and 110 it predicts 120.
        for (var c = 0; c < channels; c++) lms[c] = new QoaLms { W2 = -(1 << 13), W3 = 1 << 14 };
        var previousScale = new int[channels];

        for (var frameStart = 0; frameStart < perChannel; frameStart += QoaTables.FrameLength)
        {
            var fsamples = Math.Min(QoaTables.FrameLength, perChannel - frameStart);
            var slices = (fsamples + QoaTables.SliceLength - 1) / QoaTables.SliceLength;
            var fsize = 8 + 16 * channels + 8 * slices * channels;
            WriteU64(output, ref p, ((ulong)channels << 56) | ((ulong)sampleRate << 32) | ((ulong)fsamples << 16) | (ulong)fsize);
            for (var c = 0; c < channels; c++)
            {
                var l = lms[c];
                WriteU64(output, ref p, Pack(l.H0, l.H1, l.H2, l.H3));
                WriteU64(output, ref p, Pack(l.W0, l.W1, l.W2, l.W3));
            }
            for (var start = 0; start < fsamples; start += QoaTables.SliceLength)
            {
                var length = Math.Min(QoaTables.SliceLength, fsamples - start);
                for (var c = 0; c < channels; c++)
                {
                    var bestError = ulong.MaxValue;
                    ulong bestSlice = 0;
                    var bestLms = lms[c];
                    var bestScale = 0;
                    // Trying every scalefactor, starting from the last one, finds the smallest error.
                    for (var trial = 0; trial < 16; trial++)
                    {
                        // After scale 5 the order is 5 to 15, then 0 to 4. A good first guess lets
                        // later trials stop early, and on a tie the earlier trial stays.
                        var scalefactor = (trial + previousScale[c]) % 16;
                        // A struct copy, so a trial leaves the channel's real state untouched.
                        var trialLms = lms[c];
                        // Twenty shifts of 3 bits move the scalefactor up into the top 4 bits.
                        var slice = (ulong)scalefactor;
                        ulong error = 0;
                        for (var i = 0; i < length; i++)
                        {
                            int sample = pcm[(frameStart + start + i) * channels + c];
                            var predicted = trialLms.Predict();
                            var scaled = QoaTables.Div(sample - predicted, scalefactor);
                            // At scalefactor 0 a residual of 3 reads entry 11, code 2, which
                            // Dequant turns back into 3.
                            var quantized = QoaTables.QuantTab[Math.Clamp(scaled, -8, 8) + 8];
                            var dequantized = QoaTables.Dequant[scalefactor, quantized];
                            var reconstructed = QoaTables.ClampS16(predicted + dequantized);
                            // Penalise large predictor weights so the LMS state stays in 16 bits.
                            var penalty = (long)((trialLms.W0 * (long)trialLms.W0 + trialLms.W1 * (long)trialLms.W1
                                + trialLms.W2 * (long)trialLms.W2 + trialLms.W3 * (long)trialLms.W3) >> 18) - 0x8ff;
                            // One weight of 24576 with the others at zero gives 2304 - 2303 = 1;
                            // smaller sums cost nothing.
                            if (penalty < 0) penalty = 0;
                            long e = sample - reconstructed;
                            error += (ulong)(e * e) + (ulong)(penalty * penalty);
                            // The error never shrinks, so this trial has lost; its unfinished
                            // slice is not used.
                            if (error >= bestError) break;
                            trialLms.Update(reconstructed, dequantized);
                            slice = (slice << 3) | (uint)quantized;
                        }
                        if (error < bestError)
                        {
                            bestError = error;
                            bestSlice = slice;
                            bestLms = trialLms;
                            bestScale = scalefactor;
                        }
                    }
                    previousScale[c] = bestScale;
                    lms[c] = bestLms;
                    // Moves a short slice's bits up to where the decoder expects them: 5 samples
                    // shift by 45.
                    bestSlice <<= (QoaTables.SliceLength - length) * 3;
                    WriteU64(output, ref p, bestSlice);
                }
            }
        }
        return output;
    }

    /// <summary>
    /// Casting to ushort first keeps a negative value's sign bits from overwriting the fields above
    /// it.
    /// </summary>
    static ulong Pack(int a, int b, int c, int d) =>
        ((ulong)(ushort)a << 48) | ((ulong)(ushort)b << 32) | ((ulong)(ushort)c << 16) | (ushort)d;

    static void WriteU64(byte[] output, ref int p, ulong value)
    {
        BinaryPrimitives.WriteUInt64BigEndian(output.AsSpan(p), value);
        p += 8;
    }
}
