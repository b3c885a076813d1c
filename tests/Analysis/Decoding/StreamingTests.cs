/*
 * Checks that splitting the work changes nothing: tracks and decoded samples must equal those of
 * one plain sequential pass. The first test runs the analyser over a synthetic song with several
 * read sizes, thread counts and waveform settings and compares the serialized tracks. The others
 * let Encode write a compressed file, drain streams through All, and compare what
 * AudioDecoder.Open yields with VorbisStream or with raylib's loaded wave. They skip when Encode
 * returns null, and the MP3 test also when raylib cannot be loaded.
 */
using Canvasbeat.Audio;
using Canvasbeat.Audio.Streams;
using Canvasbeat.Analysis.Tests.Benchmark;
using Canvasbeat.Analysis.Tracks;
using Canvasbeat.Desktop.Audio;
using Raylib_cs;
using AudioStream = Canvasbeat.Audio.AudioStream;

namespace Canvasbeat.Analysis.Tests.Decoding;

/// <summary>Decoding in chunks on several cores and analysing in blocks give exactly what one pass front to back gives.</summary>
public class StreamingTests
{
    /// <summary>Hands out the samples in reads of a fixed odd size, to put block edges anywhere.</summary>
    sealed class Trickle(float[] samples, int step) : AudioStream
    {
        /// <summary>
        /// Only moves forward, so a stream is good for one pass and every analysis needs a new one.
        /// </summary>
        int m_at;
        public override int SampleRate => BenchmarkSignals.Rate;
        public override int Channels => 1;
        public override int Read(Span<float> mono)
        {
            // The smallest of step, buffer and remainder: a step of 997 fills only part of a
            // larger buffer, so a short read does not mean the end. Once the samples run out n is
            // 0, which does.
            var n = Math.Min(Math.Min(step, mono.Length), samples.Length - m_at);
            samples.AsSpan(m_at, n).CopyTo(mono);
            m_at += n;
            return n;
        }
    }

    [Fact]
    public void TheTracksDoNotDependOnTheCoresOnHowTheStreamIsReadOrOnTheWaveform()
    {
        var song = BenchmarkSignals.Mix(new("drums", BenchmarkSignals.DrumLoop(124, 40, 2), []), BenchmarkSignals.Tonal(3, 40)).Samples;
        var reference = TracksJson.Serialize(SongAnalyzer.AnalyzeDetailed(new ArrayAudioStream(song, BenchmarkSignals.Rate), threads: 1).Tracks);
        // The two cases of 997 and 3 differ in the waveform flag alone, so a failure of just one
        // of them points at the waveform.
        foreach (var (step, threads, waveform) in new[] { (1 << 20, 8, true), (997, 3, true), (44100, 16, true), (997, 3, false) })
        {
            var result = SongAnalyzer.AnalyzeDetailed(new Trickle(song, step), threads: threads, waveform: waveform);
            Assert.Equal(reference, TracksJson.Serialize(result.Tracks));
            // The waveform has two values for each frame of the onset envelope, and is empty when
            // not asked for.
            Assert.Equal(waveform ? 2 * result.OnsetEnvelope.Length : 0, result.Waveform.Length);
        }
    }

    static float[] All(AudioStream stream)
    {
        // The stream is closed here, so a caller hands over one it has not read from and takes its
        // Length beforehand.
        using (stream)
        {
            var all = new List<float>();
            var block = new float[30011];
            int n;
            while ((n = stream.Read(block)) > 0) all.AddRange(block.AsSpan(0, n));
            return all.ToArray();
        }
    }

    /// <summary>
    /// Writes a stereo WAV and has the encoder turn it into the format; null when the tool is
    /// missing or exits with an error, which callers turn into a skip.
    /// </summary>
    static string? Encode(TestFiles files, string format, double seconds, bool clicks = false)
    {
        // Interleaved stereo: 40 s are 1,764,000 frames and 3,528,000 floats. Doubling after the
        // cast keeps the count even.
        var samples = new float[(int)(seconds * 44100) * 2];
        var random = new Random(9);
        for (var i = 0; i < samples.Length / 2; i++)
        {
            // A 330 Hz tone swelling between 0 and 0.3 under noise of at most 0.025. With clicks
            // it is replaced by 20 ms bursts (882 samples) every half second, which have decayed
            // to e^-10 of their start when they are cut.
            var v = (float)(0.3 * Math.Sin(2 * Math.PI * 330 * i / 44100.0) * (1 + Math.Sin(i / 5000.0)) / 2 + 0.05 * (random.NextDouble() - 0.5));
            // Short clicks in digital silence: most chunks then start where every place matches.
            if (clicks) v = i % 22050 < 882 ? (float)(0.8 * Math.Sin(2 * Math.PI * 2500 * i / 44100.0) * Math.Exp(-(i % 22050) / 88.2)) : 0;
            samples[2 * i] = v;
            samples[2 * i + 1] = -v;
        }
        var name = clicks ? "clicks" : "long";
        var wav = files.Wav(name + ".wav", samples, 44100, 2);
        var target = files.Path(name + "." + format);
        var (tool, arguments) = format == "mp3" ? ("lame", $"--quiet -b 128 \"{wav}\" \"{target}\"") : ("oggenc", $"-Q -q 3 \"{wav}\" -o \"{target}\"");
        try
        {
            using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(tool, arguments) { RedirectStandardError = true });
            process!.WaitForExit(60_000);
            return process.ExitCode == 0 ? target : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }

    [SkippableTheory]
    [InlineData(false, 40)]
    [InlineData(true, 30)]
    public void AnOggDecodedInChunksOnSeveralCoresIsTheOneDecodedFrontToBack(bool clicks, double seconds)
    {
        using var files = new TestFiles();
        var ogg = Encode(files, "ogg", seconds, clicks);
        Skip.If(ogg == null, "oggenc is not installed (tools/setup-debian vorbis-tools)");
        var whole = All(new VorbisStream(ogg!));
        var chunked = All(AudioDecoder.Open(ogg!, null));
        // Checked first, so that the loop below cannot index past the shorter array. The samples
        // must then be equal exactly, without a tolerance.
        Assert.Equal(whole.Length, chunked.Length);
        for (var i = 0; i < whole.Length; i++) Assert.True(whole[i] == chunked[i], $"sample {i}: {chunked[i]} instead of {whole[i]}");
    }

    [SkippableFact]
    public void AnOggsLengthIsReadFromItsLastPageAsNVorbisCountsItAndAFileCutShortIsLeftToNVorbis()
    {
        using var files = new TestFiles();
        var ogg = Encode(files, "ogg", 20);
        Skip.If(ogg == null, "oggenc is not installed (tools/setup-debian vorbis-tools)");
        var bytes = File.ReadAllBytes(ogg!);
        var trailing = files.Path("trailing.ogg");
        // Zeros after the last page: the search from the end has to get past them and still find
        // the length.
        File.WriteAllBytes(trailing, [.. bytes, .. new byte[300]]);
        var cut = files.Path("cut.ogg");
        // Losing 3000 bytes damages the end of the stream, so EndGranule must give null, while the
        // opened stream still has to report NVorbis's count.
        File.WriteAllBytes(cut, bytes[..^3000]);
        foreach (var (path, fromTail) in new[] { (ogg!, true), (trailing, true), (cut, false) })
        {
            long total;
            using (var reader = new NVorbis.VorbisReader(path)) total = reader.TotalSamples;
            Assert.Equal(fromTail ? total : null, ParallelVorbis.EndGranule(path));
            using var stream = AudioDecoder.Open(path, null);
            Assert.Equal(total, stream.Length);
            Assert.Equal(All(new VorbisStream(path)), All(stream));
        }
    }

    [SkippableFact]
    public unsafe void An_mp3_decoded_in_pieces_on_several_cores_is_what_the_music_stream_plays()
    {
        var decoder = RaylibAudioDecoder.TryCreate();
        Skip.If(decoder == null, "The window library (raylib) cannot be loaded here.");
        using var files = new TestFiles();
        var mp3 = Encode(files, "mp3", 40);
        Skip.If(mp3 == null, "lame is not installed (tools/setup-debian lame)");
        var pieces = All(AudioDecoder.Open(mp3!, decoder));
        var wave = Raylib.LoadWave(mp3!);
        try
        {
            // The data is read through a float pointer below, which only holds for 32-bit samples.
            Assert.Equal(32u, wave.SampleSize);
            var whole = new float[wave.SampleCount];
            // SampleCount counts frames, so the buffer holds that many floats times the channels.
            // The mix is copied into managed memory before the wave is unloaded.
            AudioStream.Downmix(new ReadOnlySpan<float>(wave.Data, whole.Length * (int)wave.Channels), (int)wave.Channels, whole);
            Assert.Equal(whole.Length, pieces.Length);
            for (var i = 0; i < whole.Length; i++) Assert.True(whole[i] == pieces[i], $"sample {i}: {pieces[i]} instead of {whole[i]}");
        }
        finally { Raylib.UnloadWave(wave); }
    }
}
