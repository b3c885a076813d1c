using Canvasbeat.Audio;
using Canvasbeat.Analysis.Features;
using Canvasbeat.Analysis.Tracks;
using Canvasbeat.Desktop.Audio;
using Xunit.Abstractions;

namespace Canvasbeat.Analysis.Tests.Decoding;

/// <summary>
/// Songs at every common sample rate, in every format the encoders on the machine write, at lengths that end
/// anywhere in a block: the song ending within a block's last margin is where the look-ahead windows run out
/// of samples. Every file analyses, its last onset lies inside it, the tracks do not depend on the cores, and a FLAC file's are its WAV's.
/// </summary>
public class RatesAndLengthsTests(ITestOutputHelper output)
{
    public static TheoryData<string, int> Cases()
    {
        var data = new TheoryData<string, int>();
        foreach (var format in new[] { "wav", "flac", "ogg", "mp3" })
            foreach (var rate in new[] { 8000, 11025, 16000, 22050, 32000, 44100, 48000, 96000 })
                // MP3 has no rate above 48 kHz.
                if (format != "mp3" || rate <= 48000) data.Add(format, rate);
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void EveryFileAnalysesWithItsLastOnsetInsideTheSongOnAnyNumberOfCores(string format, int rate)
    {
        var layout = new FrameLayout(rate);
        // Shorter than one block; ending just inside the second block's margin; ending just past a whole block.
        var lengths = new List<long> { rate * 13 / 10, 2L * layout.BlockSize + layout.Margin - layout.OnsetSize / 4, layout.BlockSize + 1 };
        // Lengths that broke MP3s at 22.05 kHz, where the encoder's padding made the decoded song end in a margin.
        if (rate == 22050) lengths.AddRange([66L * rate, 69L * rate]);
        using var files = new TestFiles();
        var decoder = RaylibAudioDecoder.TryCreate();
        foreach (var length in lengths)
        {
            var path = Encode(files, format, rate, length);
            using (var whole = AudioDecoder.Open(path, decoder))
            {
                var tracks = SongAnalyzer.AnalyzeDetailed(whole, threads: 1, waveform: false);
                using var parallel = AudioDecoder.Open(path, decoder);
                var again = SongAnalyzer.AnalyzeDetailed(parallel, threads: 8, waveform: false);
                TracksJson.Validate(tracks.Tracks);
                var where = $"{format} at {rate} Hz, {length} samples";
                Assert.True(tracks.Tracks.Onsets.Count >= length / rate, $"{where}: {tracks.Tracks.Onsets.Count} onsets");
                Assert.InRange(tracks.Tracks.Onsets[^1].Time, 0, tracks.Length);
                output.WriteLine($"{where}: {tracks.Length:0.000} s, {tracks.Tracks.Onsets.Count} onsets, the last at {tracks.Tracks.Onsets[^1].Time:0.000} s");
                Assert.True(TracksJson.Serialize(tracks.Tracks) == TracksJson.Serialize(again.Tracks), $"{where}: the tracks differ with the cores");
                if (format == "flac")
                    Assert.True(TracksJson.Serialize(tracks.Tracks) == TracksJson.Serialize(SongAnalyzer.Analyze(AudioDecoder.Open(Path.ChangeExtension(path, "wav"), decoder))),
                        $"{where}: the tracks differ from the WAV's");
            }
        }
    }

    /// <summary>A hit every 0.37 s, a tone struck and decaying under noise, written as <paramref name="format"/>.</summary>
    static string Encode(TestFiles files, string format, int rate, long length)
    {
        var samples = new float[length];
        var random = new Random(3);
        var every = (int)(0.37 * rate);
        for (var i = 0; i < length; i++)
        {
            var t = (double)(i % every) / rate;
            var tone = Math.Sin(2 * Math.PI * Math.Min(220 + 40 * (i / every % 7), 0.4 * rate) * i / rate);
            samples[i] = (float)(0.5 * Math.Exp(-t * 12) * (tone + 0.3 * (random.NextDouble() - 0.5)));
        }
        var wav = files.Wav($"song-{rate}-{length}.wav", samples, rate);
        if (format == "wav") return wav;
        var encoded = Path.ChangeExtension(wav, format);
        var (tool, arguments, package) = format switch
        {
            "flac" => ("flac", $"--silent -f -o \"{encoded}\" \"{wav}\"", "flac"),
            "ogg" => ("oggenc", $"-Q -q 3 -o \"{encoded}\" \"{wav}\"", "vorbis-tools"),
            _ => ("lame", $"--quiet -b 160 \"{wav}\" \"{encoded}\"", "lame"),
        };
        Skip.IfNot(Encoders.Run(tool, arguments), $"{tool} is not installed (tools/setup-debian {package})");
        return encoded;
    }
}
