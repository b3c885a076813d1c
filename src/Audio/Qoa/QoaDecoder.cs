/*
 * Checks the file header, then walks the frames with one byte position that ReadU64 moves on as it
 * reads. A frame brings its own predictor state, followed by slices that take turns between the
 * channels. Codes become residuals through QoaTables.Dequant and are added to the QoaLms
 * prediction. The first frame fixes channels, rate and output size, and later frames must agree
 * with it. A bad header, a short frame or missing samples throw, so no partial result is returned.
 */
using System.Buffers.Binary;

namespace Canvasbeat.Audio.Qoa;

/// <summary>Decodes a whole QOA file into interleaved samples.</summary>
public static class QoaDecoder
{
    public static (float[] samples, int channels, int sampleRate) Decode(byte[] data)
    {
        if (data.Length < 8 || !data.AsSpan(0, 4).SequenceEqual("qoaf"u8)) throw new AudioFormatException("not a QOA file");
        var total = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(4));
        if (total == 0) throw new AudioFormatException("a streaming QOA file without a sample count is not supported");
        var p = 8;
        int channels = 0, rate = 0;
        float[]? output = null;
        long written = 0;
        var lms = new QoaLms[8];
        // Fewer than 8 bytes left cannot hold a frame header, so the loop ends and the count check
        // after it reports the cut.
        while (written < total && p + 8 <= data.Length)
        {
            var header = ReadU64(data, ref p);
            var ch = (int)(header >> 56);
            var sr = (int)((header >> 32) & 0xFFFFFF);
            var fsamples = (int)((header >> 16) & 0xFFFF);
            var fsize = (int)(header & 0xFFFF);
            if (ch is < 1 or > 8 || sr == 0 || fsamples == 0 || fsamples > QoaTables.FrameLength)
                throw new AudioFormatException("a damaged QOA frame header");
            // Rounds up, since a frame may end in a part-filled slice: 21 samples need 2 slices.
            var slices = (fsamples + QoaTables.SliceLength - 1) / QoaTables.SliceLength;
            // ReadU64 has already passed the header, so the frame starts at p - 8. Stereo with 21
            // samples must give 8 + 32 + 32 = 72 bytes. Passing this check guarantees that the
            // reads below stay inside the data.
            if (fsize != 8 + 16 * ch + 8 * slices * ch || p - 8 + fsize > data.Length)
                throw new AudioFormatException("a QOA frame is cut short or has a wrong size");
            if (output == null)
            {
                // Each 8-byte slice holds 20 samples of one channel, so the file's size bounds the count it can hold.
                var room = (long)(data.Length - 8) / (8L * ch) * QoaTables.SliceLength;
                // Runs before the allocation, so a false count cannot ask for a huge array. A mono
                // file of 88 bytes has room for 80 / 8 * 20 = 200 samples.
                if (total > room) throw new AudioFormatException($"the QOA header claims {total} samples, more than the file can hold");
                channels = ch;
                rate = sr;
                output = new float[(long)total * channels];
            }
            else if (ch != channels || sr != rate) throw new AudioFormatException("QOA frames change their channels or rate");

            for (var c = 0; c < ch; c++)
            {
                var history = ReadU64(data, ref p);
                var weights = ReadU64(data, ref p);
                // The casts to short bring back the sign: 0xE000 becomes -8192.
                lms[c] = new QoaLms
                {
                    H0 = (short)(history >> 48),
                    H1 = (short)(history >> 32),
                    H2 = (short)(history >> 16),
                    H3 = (short)history,
                    W0 = (short)(weights >> 48),
                    W1 = (short)(weights >> 32),
                    W2 = (short)(weights >> 16),
                    W3 = (short)weights,
                };
            }
            // Samples beyond the promised total are still decoded, but not stored.
            var frameSamples = (int)Math.Min(fsamples, total - written);
            for (var start = 0; start < fsamples; start += QoaTables.SliceLength)
            {
                for (var c = 0; c < ch; c++)
                {
                    var slice = ReadU64(data, ref p);
                    var scalefactor = (int)(slice >> 60);
                    // Drops the scalefactor, leaving twenty 3-bit codes with the next one in the
                    // top bits.
                    slice <<= 4;
                    var end = Math.Min(start + QoaTables.SliceLength, fsamples);
                    for (var i = start; i < end; i++)
                    {
                        var predicted = lms[c].Predict();
                        var quantized = (int)(slice >> 61);
                        var dequantized = QoaTables.Dequant[scalefactor, quantized];
                        var reconstructed = QoaTables.ClampS16(predicted + dequantized);
                        if (i < frameSamples) output[(written + i) * ch + c] = reconstructed / 32768f;
                        slice <<= 3;
                        // Learns from the clamped output, as the encoder does; any difference here
                        // would spoil the samples that follow.
                        lms[c].Update(reconstructed, dequantized);
                    }
                }
            }
            written += frameSamples;
        }
        if (output == null) throw new AudioFormatException("a QOA file without frames");
        if (written < total) throw new AudioFormatException("the QOA file is cut short");
        return (output, channels, rate);
    }

    static ulong ReadU64(byte[] data, ref int p)
    {
        var v = BinaryPrimitives.ReadUInt64BigEndian(data.AsSpan(p));
        p += 8;
        return v;
    }
}
