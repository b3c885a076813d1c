using NAudio.Wave;

namespace Canvasbeat.Audio.Tests;

/// <summary>A fresh temporary folder per test, the committed fixtures, and the signal they were encoded from.</summary>
public sealed class AudioFiles : IDisposable
{
    public string Root { get; } = Directory.CreateTempSubdirectory("canvasbeat-audio-").FullName;

    public string Path(string name) => System.IO.Path.Combine(Root, name);

    public static string Fixture(string name) => System.IO.Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    public string Wav(string name, float[] interleaved, int rate, int channels = 1, int bits = 16, bool floating = false)
    {
        var path = Path(name);
        var format = floating ? WaveFormat.CreateIeeeFloatWaveFormat(rate, channels) : new WaveFormat(rate, bits, channels);
        using var writer = new WaveFileWriter(path, format);
        writer.WriteSamples(interleaved, 0, interleaved.Length);
        return path;
    }

    /// <summary>A second of sound: a tone in the left channel, another in the right, after a quarter second of silence (as in Fixtures/).</summary>
    /// <param name="joint">the right channel follows the left closely, so the encoder picks a mid/side layout</param>
    public static float[] FixtureSignal(int channels, bool joint = false, int rate = 22050)
    {
        var samples = new float[rate * channels];
        for (var i = rate / 4; i < rate; i++)
        {
            var left = 8000 * Math.Sin(2 * Math.PI * 440 * i / rate) + 3000 * Math.Sin(2 * Math.PI * 660 * i / rate);
            samples[i * channels] = (float)Math.Round(left) / 32768f;
            if (channels == 2)
                samples[i * 2 + 1] = joint
                    ? (float)(Math.Round(0.8 * left) + Math.Round(500 * Math.Sin(2 * Math.PI * 550 * i / rate))) / 32768f
                    : (float)Math.Round(6000 * Math.Sin(2 * Math.PI * 550 * i / rate)) / 32768f;
        }
        return samples;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
