using Canvasbeat.Analysis.Tracks;

namespace Canvasbeat.Analysis.Features;

/// <summary>Loudness in windows of 0.1 s: the RMS relative to the loudest window of the song (0 in silence).</summary>
internal static class VolumeMeter
{
    public const double Window = 0.1;

    public static double[] Rms(float[] samples, int sampleRate, double window)
    {
        var size = Math.Max(1, (int)Math.Round(window * sampleRate));
        var count = (samples.Length + size - 1) / size;
        var rms = new double[count];
        for (var w = 0; w < count; w++)
        {
            double sum = 0;
            var end = Math.Min(samples.Length, (w + 1) * size);
            for (var i = w * size; i < end; i++) sum += samples[i] * samples[i];
            rms[w] = Math.Sqrt(sum / (end - w * size));
        }
        return rms;
    }

    public static List<ValueFeature> Volumes(double[] rms, double songLength, bool silent)
    {
        var loudest = silent ? 0 : rms.DefaultIfEmpty(0).Max();
        var result = new List<ValueFeature>(rms.Length);
        for (var w = 0; w < rms.Length; w++)
        {
            var time = w * Window;
            var length = Math.Min(Window, songLength - time);
            if (length <= 0) break;
            result.Add(new ValueFeature((float)time, (float)length, loudest > 0 ? (float)(rms[w] / loudest) : 0f));
        }
        return result;
    }
}
