using System.Diagnostics;
using Canvasbeat.Audio;
using Canvasbeat.Desktop.Audio;
using Raylib_cs;
using AudioStream = Canvasbeat.Audio.AudioStream;
using Xunit.Abstractions;

namespace Canvasbeat.Analysis.Tests.Decoding;

/// <summary>
/// Clicks at known sample positions, encoded to MP3, OGG and Opus with the usual encoders: each click's onset must
/// lie within 3 ms of where the click is in the samples the game plays (raylib's decoder, or the game's own for
/// Opus, encoder delay and all).
/// </summary>
public class ClickAlignmentTests(ITestOutputHelper output)
{
    const int Rate = 44100;

    [SkippableTheory]
    [InlineData("mp3")]
    [InlineData("ogg")]
    [InlineData("opus")]
    public void EveryClickOnsetIsWithin_3MsOfTheClickTheGamePlays(string format)
    {
        var decoder = RaylibAudioDecoder.TryCreate();
        Skip.If(decoder == null, "The window library (raylib) cannot be loaded here.");
        using var files = new TestFiles();
        var random = new Random(5);
        var positions = new List<int>();
        for (var t = 0.5; t < 29; t += 0.25 + random.NextDouble() * 0.5) positions.Add((int)(t * Rate) + random.Next(441));
        var samples = new float[30 * Rate * 2];
        foreach (var p in positions)
            for (var i = 0; i < Rate / 50; i++)
            {
                var v = (float)(0.8 * Math.Sin(2 * Math.PI * 2500 * i / Rate) * Math.Exp(-i / (0.002 * Rate)));
                samples[2 * (p + i)] = v;
                samples[2 * (p + i) + 1] = 0.7f * v;
            }
        var wav = files.Wav("clicks.wav", samples, Rate, 2);
        var encoded = files.Path("clicks." + format);
        var encoder = format switch
        {
            "mp3" => ("lame", $"--quiet -b 192 \"{wav}\" \"{encoded}\""),
            "ogg" => ("oggenc", $"-Q -q 5 \"{wav}\" -o \"{encoded}\""),
            _ => ("opusenc", $"--quiet --bitrate 128 \"{wav}\" \"{encoded}\""),
        };
        Skip.IfNot(Run(encoder.Item1, encoder.Item2), $"{encoder.Item1} is not installed (tools/setup-debian lame vorbis-tools opus-tools)");

        var (played, rate) = format == "opus" ? PlayedOpus(encoded) : (Played(encoded), Rate);
        var onsets = SongAnalyzer.Analyze(AudioDecoder.Open(encoded, decoder)).Onsets.Select(o => (double)o.Time).ToArray();
        var errors = new List<double>();
        foreach (var p in positions)
        {
            var heard = ClickIn(played, rate, (long)p * rate / Rate);
            // The game's own decoder leaves out the encoder's pre-skip: the click is heard where it was written.
            if (format == "opus") Assert.InRange(1000 * (heard - (double)p / Rate), -1, 1);
            var nearest = onsets.MinBy(o => Math.Abs(o - heard));
            errors.Add(1000 * (nearest - heard));
        }
        output.WriteLine($"{format}: {positions.Count} clicks, {onsets.Length} onsets, error mean {errors.Average():0.00} ms, "
            + $"largest {errors.MaxBy(Math.Abs):0.00} ms");
        Assert.Equal(positions.Count, onsets.Length);
        Assert.All(errors, e => Assert.InRange(e, -3, 3));
    }

    /// <summary>The mono mix of what raylib's music stream decodes from the file.</summary>
    static unsafe float[] Played(string path)
    {
        var wave = Raylib.LoadWave(path);
        try
        {
            var (frames, channels) = ((int)wave.SampleCount, (int)wave.Channels);
            var interleaved = wave.SampleSize == 32
                ? new ReadOnlySpan<float>(wave.Data, frames * channels).ToArray()
                : new ReadOnlySpan<short>(wave.Data, frames * channels).ToArray().Select(s => s / 32768f).ToArray();
            var mono = new float[frames];
            AudioStream.Downmix(interleaved, channels, mono);
            return mono;
        }
        finally { Raylib.UnloadWave(wave); }
    }

    /// <summary>The mono mix of what the game's player streams of an Opus file: its own reader's samples, at 48 kHz.</summary>
    static (float[] Mono, int Rate) PlayedOpus(string path)
    {
        using var file = Canvasbeat.Audio.Streams.OpusFileStream.Open(path)!;
        var interleaved = new float[file.Length!.Value * file.Channels];
        var read = 0;
        int n;
        while ((n = file.Read(interleaved.AsSpan(read))) > 0) read += n;
        var mono = new float[read / file.Channels];
        AudioStream.Downmix(interleaved.AsSpan(0, read), file.Channels, mono);
        return (mono, file.SampleRate);
    }

    /// <summary>The time of the first sample near the written position that reaches a tenth of the click's peak.</summary>
    static double ClickIn(float[] played, int rate, long written)
    {
        var from = (int)Math.Max(0, written - rate / 200);
        var to = (int)Math.Min(played.Length, written + rate / 10);
        var peak = 0f;
        for (var i = from; i < to; i++) peak = MathF.Max(peak, MathF.Abs(played[i]));
        for (var i = from; i < to; i++) if (MathF.Abs(played[i]) >= 0.1f * peak) return (double)i / rate;
        return (double)written / rate;
    }

    static bool Run(string tool, string arguments)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(tool, arguments) { RedirectStandardError = true, RedirectStandardOutput = true });
            if (process == null) return false;
            process.WaitForExit(60_000);
            return process.HasExited && process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
