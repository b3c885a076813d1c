/*
 * Synthesises a repeatable test song in memory and returns it as a complete WAV file. Drums are
 * mixed first, then a melody, both added into the same two float buffers. Only then is the loudest
 * sample known, so scaling and conversion to 16 bits come last.
 */
namespace Canvasbeat.Bench;

/// <summary>A song-like stereo WAV made in code: kick, snare and hats at 124 BPM under a line of harmonic notes.</summary>
internal static class BenchSong
{
    public static byte[] Wav(int rate, int seconds)
    {
        var frames = rate * seconds;
        var left = new float[frames];
        var right = new float[frames];
        // The fixed seed makes every call with the same arguments return the same bytes; adding or
        // reordering draws below changes the song.
        var random = new Random(3);
        var beat = 60 / 124.0;
        // k counts half beats of about 0.242 s: hats fall on each, kick and snare on alternate
        // beats. A hit rings for 0.25 s, slightly into the next, so samples are added, not
        // assigned.
        for (var (t, k) = (0.2, 0); t < seconds - 0.5; t += beat / 2, k++)
        {
            var start = (int)(t * rate);
            for (var i = 0; i < rate / 4 && start + i < frames; i++)
            {
                var time = (double)i / rate;
                var v = 0.0;
                // The exponential term bends the pitch: the sine starts near 50 + 2.7 / 0.03 = 140
                // Hz and settles at 50 Hz.
                if (k % 4 == 0) v += 0.6 * Math.Sin(2 * Math.PI * (50 * time + 2.7 * (1 - Math.Exp(-time / 0.03)))) * Math.Exp(-time / 0.1);
                if (k % 4 == 2) v += 0.4 * (random.NextDouble() * 2 - 1) * Math.Exp(-time / 0.05);
                v += 0.12 * (random.NextDouble() * 2 - 1) * Math.Exp(-time / 0.01);
                left[start + i] += (float)v;
                right[start + i] += (float)(0.8 * v);
            }
        }
        int[] notes = [57, 60, 64, 62, 65, 69, 67, 64];
        for (var (t, j) = (0.2, 0); t < seconds - 1; t += beat, j++)
        {
            // Notes are semitone numbers with 69 at 440 Hz, so 57 gives 220 Hz.
            var f = 440 * Math.Pow(2, (notes[j % 8] - 69) / 12.0);
            var start = (int)(t * rate);
            for (var i = 0; i < beat * rate && start + i < frames; i++)
            {
                var time = (double)i / rate;
                var v = 0.15 * Math.Min(1, time / 0.01) * Math.Exp(-time / 0.6)
                    * (Math.Sin(2 * Math.PI * f * time) + 0.5 * Math.Sin(4 * Math.PI * f * time) + 0.3 * Math.Sin(6 * Math.PI * f * time));
                left[start + i] += (float)v;
                right[start + i] += (float)(0.7 * v);
            }
        }
        var peak = Math.Max(left.Max(MathF.Abs), right.Max(MathF.Abs));
        using var ms = new MemoryStream(44 + frames * 4);
        using var w = new BinaryWriter(ms);
        // The RIFF size leaves out its own first 8 bytes: 44 header bytes less 8 is 36, plus 4
        // bytes a frame.
        w.Write("RIFF"u8); w.Write(36 + frames * 4); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)2); w.Write(rate); w.Write(rate * 4); w.Write((short)4); w.Write((short)16);
        w.Write("data"u8); w.Write(frames * 4);
        for (var i = 0; i < frames; i++)
        {
            w.Write((short)(left[i] / peak * 0.9f * 32767));
            w.Write((short)(right[i] / peak * 0.9f * 32767));
        }
        w.Flush();
        return ms.ToArray();
    }
}
