using Canvasbeat.Analysis.Tracks;

namespace Canvasbeat.Analysis.Features;

/// <summary>Loudness in windows of 0.1 s: the RMS relative to the loudest window of the song (0 in silence).</summary>
internal static class VolumeMeter
{
    public const double Window = 0.1;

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
