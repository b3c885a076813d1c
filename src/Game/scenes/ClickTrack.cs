using Canvasbeat.Engine.Audio;

namespace Canvasbeat.Game.Scenes;

/// <summary>
/// A steady click track made in memory: short decaying tone bursts on every beat, the first of each bar
/// higher, each starting exactly on its sample so the clicks are where the calibration expects them.
/// The first click is at 0 and the clip is a whole number of beats, so looping keeps the beat.
/// </summary>
public static class ClickTrack
{
    public const int SampleRate = 44100;

    /// <summary><paramref name="beats"/> clicks <paramref name="interval"/> s apart, the first at 0.</summary>
    public static AudioClip Make(double interval = 0.6, int beats = 40)
    {
        var length = (int)Math.Round(beats * interval * SampleRate);
        var samples = new float[length];
        var burst = (int)(0.035 * SampleRate);
        for (var beat = 0; beat < beats; beat++)
        {
            var start = (int)Math.Round(beat * interval * SampleRate);
            var pitch = beat % 4 == 0 ? 1760.0 : 1175.0;
            for (var i = 0; i < burst && start + i < length; i++)
            {
                var t = i / (double)SampleRate;
                samples[start + i] = (float)(0.8 * Math.Exp(-t * 120) * Math.Sin(2 * Math.PI * pitch * t));
            }
        }
        return AudioClip.FromSamples("click track", samples, SampleRate);
    }
}
