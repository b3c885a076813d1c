/*
 * Adds synthesised drum hits and pitched notes into one shared float buffer. Every voice sums onto
 * what is already there, so overlapping sounds pile up and can pass 1.0 until Composer.Master
 * squashes them afterwards. Start times in seconds become sample indexes and must not be negative;
 * a sound that runs past the end of the buffer is cut there. Snare and Hat draw noise from the
 * same Random that Composer uses for the melody, so adding, dropping or reordering drum hits also
 * changes the later notes.
 */
namespace Canvasbeat.Tools.DemoSongs;

/// <summary>Simple synthesised instruments that add themselves into a mono buffer.</summary>
internal sealed class Instruments(float[] buffer, int rate, Random random)
{
    public static double Frequency(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    public void Kick(double time, double gain)
    {
        var start = (int)(time * rate);
        double phase = 0;
        for (var i = 0; i < rate * 0.35 && start + i < buffer.Length; i++)
        {
            // The pitch falls from 158 Hz towards 48 Hz, so the phase is summed step by step;
            // multiplying the current frequency by the time would bend the sweep.
            phase += 2 * Math.PI * (48 + 110 * Math.Exp(-i / (0.035 * rate))) / rate;
            buffer[start + i] += (float)(gain * Math.Sin(phase) * Math.Exp(-i / (0.11 * rate)));
        }
    }

    public void Snare(double time, double gain)
    {
        var start = (int)(time * rate);
        for (var i = 0; i < rate * 0.25 && start + i < buffer.Length; i++)
        {
            var t = (double)i / rate;
            var noise = random.NextDouble() * 2 - 1;
            var body = Math.Sin(2 * Math.PI * 185 * t) * Math.Exp(-t / 0.04);
            buffer[start + i] += (float)(gain * (0.7 * noise * Math.Exp(-t / 0.06) + 0.5 * body));
        }
    }

    public void Hat(double time, double gain, bool open = false)
    {
        var start = (int)(time * rate);
        var decay = open ? 0.12 : 0.025;
        double last = 0;
        // Five decay times bring the envelope below 1%, so the stop is not heard: 0.125 s closed,
        // 0.6 s open.
        for (var i = 0; i < rate * decay * 5 && start + i < buffer.Length; i++)
        {
            // A first difference of noise tilts it towards the highs, like a cymbal.
            var noise = random.NextDouble() * 2 - 1;
            var high = noise - last;
            last = noise;
            buffer[start + i] += (float)(gain * 0.5 * high * Math.Exp(-i / (decay * rate)));
        }
    }

    /// <summary>A note with the given harmonic amplitudes, attack, exponential decay and a short release.</summary>
    public void Note(double time, double length, int midi, double gain, double[] harmonics, double attack, double decay)
    {
        var start = (int)(time * rate);
        var count = (int)(length * rate);
        var f = Frequency(midi);
        // A third of the length caps the release, so a 0.06 s note releases over 0.02 s.
        var release = Math.Min(0.03, length / 3);
        for (var i = 0; i < count && start + i < buffer.Length; i++)
        {
            var t = (double)i / rate;
            var envelope = Math.Min(1, t / attack) * Math.Exp(-t / decay) * Math.Min(1, (length - t) / release);
            double v = 0;
            // Harmonics from rate / 2.2 up (about 20 kHz at 44100) are skipped, because those past
            // half the rate would fold back as false tones.
            for (var h = 0; h < harmonics.Length; h++)
                if (f * (h + 1) < rate / 2.2) v += harmonics[h] * Math.Sin(2 * Math.PI * f * (h + 1) * t);
            buffer[start + i] += (float)(gain * envelope * v);
        }
    }
}
