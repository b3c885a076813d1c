/*
 * Creates its folder as soon as it is constructed; the writers then put a file under Root by name
 * and return its full path, ready to hand to the code under test. Writing the same name twice
 * replaces the file. The owner must call Dispose to remove the folder with everything in it.
 */
using NAudio.Wave;

namespace Canvasbeat.Analysis.Tests;

/// <summary>A fresh temporary folder per test, and small audio and picture files written into it.</summary>
public sealed class TestFiles : IDisposable
{
    public string Root { get; } = Directory.CreateTempSubdirectory("canvasbeat-analysis-").FullName;

    /// <summary>
    /// Only builds the path and creates nothing. Its name hides System.IO.Path inside this class,
    /// hence the full name here.
    /// </summary>
    public string Path(string name) => System.IO.Path.Combine(Root, name);

    /// <summary>
    /// With floating set, bits is ignored and 32-bit float samples are written. Disposing the
    /// writer completes the sizes in the header, which happens before the caller gets the path.
    /// </summary>
    public string Wav(string name, float[] interleaved, int rate, int channels = 1, int bits = 16, bool floating = false)
    {
        var path = Path(name);
        var format = floating ? WaveFormat.CreateIeeeFloatWaveFormat(rate, channels) : new WaveFormat(rate, bits, channels);
        using var writer = new WaveFileWriter(path, format);
        writer.WriteSamples(interleaved, 0, interleaved.Length);
        return path;
    }

    /// <summary>16-bit samples written as they are, for samples that are whole steps of 1/32768 (a decoded QOA or 16-bit file).</summary>
    public string ExactWav(string name, float[] samples, int rate)
    {
        var path = Path(name);
        var bytes = new byte[2 * samples.Length];
        // 0.5 becomes 16384, while 1.0 would be 32768, one more than a short holds, so it is
        // clamped to 32767.
        for (var i = 0; i < samples.Length; i++)
            System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(2 * i), (short)Math.Clamp(Math.Round(samples[i] * 32768), short.MinValue, short.MaxValue));
        using var writer = new WaveFileWriter(path, new WaveFormat(rate, 16, 1));
        writer.Write(bytes, 0, bytes.Length);
        return path;
    }

    public string Text(string name, string text)
    {
        File.WriteAllText(Path(name), text);
        return Path(name);
    }

    public string Picture(string name, int width, int height)
    {
        using var bitmap = new SkiaSharp.SKBitmap(width, height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                bitmap.SetPixel(x, y, new SkiaSharp.SKColor((byte)(x * 255 / width), (byte)(y * 255 / height), 128));
        using var data = bitmap.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(Path(name), data.ToArray());
        return Path(name);
    }

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failure; exceptions other than
        // IOException still surface.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
