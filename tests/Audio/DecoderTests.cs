/*
 * Checks the audio decoders against signals whose samples are known beforehand. AudioFiles
 * supplies the committed fixtures, a temporary folder and the tone the fixtures were encoded from;
 * a test decodes a file and compares length, rate and samples within a tolerance that suits the
 * codec. Other tests damage or cut a file, or let its header or last page claim an absurd length,
 * and expect one-line refusals or a bounded result. Patched and WithLastGranule build such files
 * in memory from valid ones. Tests that call Encode need the opusenc program and are skipped when
 * it cannot produce the file.
 */
using Canvasbeat.Audio.Flac;
using Canvasbeat.Audio.Qoa;

namespace Canvasbeat.Audio.Tests;

public class DecoderTests
{
    /// <summary>
    /// The rows cover one and two channels. Decode returns interleaved samples, so a stereo second
    /// has 2 × 22050 = 44100 values.
    /// </summary>
    [Theory]
    [InlineData("mono.flac", 1)]
    [InlineData("stereo.flac", 2)]
    [InlineData("fixed.flac", 1)]
    [InlineData("joint.flac", 2)]
    public void FlacFilesDecodeToTheSamplesTheyWereEncodedFrom(string file, int channels)
    {
        var (samples, decodedChannels, rate) = FlacDecoder.Decode(File.ReadAllBytes(AudioFiles.Fixture(file)));
        // The file's name picks the expected right channel: "joint" stands for the one that
        // follows the left at 0.8 of its height. A joint fixture under another name would be
        // compared with the wrong tone.
        var expected = AudioFiles.FixtureSignal(channels, joint: file.StartsWith("joint"));
        Assert.Equal((channels, 22050), (decodedChannels, rate));
        Assert.Equal(expected.Length, samples.Length);
        // The expected values are whole 16-bit steps of 1/32768, so a limit of one and a half
        // steps lets a sample be off by one step and no more.
        for (var i = 0; i < expected.Length; i++)
            Assert.True(Math.Abs(expected[i] - samples[i]) <= 1.5f / 32768, $"sample {i}: {samples[i]} instead of {expected[i]}");
    }

    /// <summary>
    /// Bit depth and channel count vary together. Above two channels FixtureSignal fills channel 0
    /// and leaves the others silent, so samples read from the wrong channel would change the mix.
    /// </summary>
    [Theory]
    [InlineData(1, 16, false)]
    [InlineData(2, 16, false)]
    [InlineData(1, 24, false)]
    [InlineData(2, 32, true)]
    [InlineData(3, 16, false)]
    [InlineData(5, 24, false)]
    [InlineData(6, 16, false)]
    [InlineData(7, 32, true)]
    public void WavFilesOfEveryCommonLayoutDecodeToTheMonoMix(int channels, int bits, bool floating)
    {
        using var files = new AudioFiles();
        var signal = AudioFiles.FixtureSignal(channels);
        var path = files.Wav("tone.wav", signal, 22050, channels, bits, floating);
        var (samples, rate) = AudioDecoder.DecodeMono(path);
        // The expected mix comes from the program's own Downmix on the unencoded signal. The test
        // therefore checks the reading of the WAV layout, not the mixing formula.
        var expected = AudioDecoder.Downmix(signal, channels);
        Assert.Equal((22050, expected.Length), (rate, samples.Length));
        // A step of 97 checks 228 of the 22050 samples. The tolerance of 3e-4 is just under ten
        // 16-bit steps.
        for (var i = 0; i < expected.Length; i += 97) Assert.Equal(expected[i], samples[i], 3e-4f);
    }

    /// <summary>
    /// A QOA frame holds 5120 samples per channel in slices of 20. So 5121 leaves a single sample
    /// for a second frame, and 7 does not fill one slice.
    /// </summary>
    [Theory]
    [InlineData(1, 44100)]
    [InlineData(2, 5121)]
    [InlineData(1, 7)]
    public void QoaRoundTripKeepsLengthAndSound(int channels, int frames)
    {
        // Seeding with the frame count gives the same noise on each run, so a failure can be
        // repeated.
        var random = new Random(frames);
        var signal = new float[frames * channels];
        // Channel 0 gets 220 Hz and channel 1 gets 330 Hz, so swapped channels would show as a
        // large error. The noise stays within 0.025 either way.
        for (var i = 0; i < frames; i++)
            for (var c = 0; c < channels; c++)
                signal[i * channels + c] = (float)(0.5 * Math.Sin(2 * Math.PI * (220 + 110 * c) * i / 44100.0) + 0.05 * (random.NextDouble() - 0.5));
        var (decoded, decodedChannels, rate) = QoaDecoder.Decode(QoaEncoder.Encode(signal, channels, 44100));
        Assert.Equal((channels, 44100, signal.Length), (decodedChannels, rate, decoded.Length));
        double error = 0, power = 0;
        for (var i = 0; i < signal.Length; i++) { error += Math.Pow(signal[i] - decoded[i], 2); power += signal[i] * signal[i]; }
        // QOA is lossy, so the error's power is measured against the signal's: above 30 dB means
        // less than a thousandth of it. The 7-frame case is judged by its length alone.
        Assert.True(frames < 100 || 10 * Math.Log10(power / error) > 30, $"SNR {10 * Math.Log10(power / error):0.0} dB");
    }

    /// <summary>
    /// The bytes stay those of a WAV file while the name says MP3; a choice made by extension would
    /// hand them to the wrong decoder.
    /// </summary>
    [Fact]
    public void TheFormatIsToldByContentNotByName()
    {
        using var files = new AudioFiles();
        var wav = files.Wav("song.wav", AudioFiles.FixtureSignal(1), 22050);
        var renamed = files.Path("song.mp3");
        File.Move(wav, renamed);
        Assert.Equal(AudioKind.Wav, AudioDecoder.Detect(renamed));
        Assert.Equal(22050, AudioDecoder.DecodeMono(renamed).sampleRate);
    }

    /// <summary>
    /// A row holds the file name, its bytes and a part of the expected message. Some rows end
    /// inside a header or the sound, some belong to formats that are recognised but not read, and
    /// the two "huge" rows keep valid sound under a false count.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "notes.txt", "these are not sounds"u8.ToArray(), "not a supported audio file" },
        { "empty.wav", [], "empty" },
        { "picture.png", [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13], "not a supported audio file" },
        { "cut.qoa", [.. "qoaf"u8, 0, 0, 1, 0, 1, 0, 172, 68, 20, 0, 8, 0], "QOA" },
        { "cut.flac", [.. File.ReadAllBytes(AudioFiles.Fixture("mono.flac")).AsSpan(0, 2000)], "cut short" },
        { "huge.qoa", Patched(QoaEncoder.Encode(AudioFiles.FixtureSignal(1), 1, 22050), 4, [0xFF, 0xFF, 0xFF, 0xFF]), "more than the file can hold" },
        { "huge.flac", Patched(File.ReadAllBytes(AudioFiles.Fixture("mono.flac")), 21, [0x0F, 0xFF, 0xFF, 0xFF, 0xFF]), "more than the file can hold" },
        { "song.aiff", [.. "FORM"u8, 0, 0, 0, 50, .. "AIFF"u8, .. "COMM"u8], "AIFF audio is not read" },
        { "song.m4a", [0, 0, 0, 32, .. "ftypM4A "u8, 0, 0, 0, 0], "MP4 / M4A (AAC) audio is not read" },
        { "header.wav", [.. "RIFF"u8, 36, 0, 0, 0, .. "WAVE"u8, .. "fmt "u8, 2, 0, 0, 0], "WAV" },
    };

    /// <summary>A copy with bytes from <paramref name="at"/> replaced (a header claiming an absurd sample count).</summary>
    static byte[] Patched(byte[] data, int at, byte[] bytes)
    {
        var copy = (byte[])data.Clone();
        bytes.CopyTo(copy, at);
        // In FLAC's stream header the upper half of byte 21 belongs to the bit depth and the lower
        // half starts the 36-bit sample count. The copy above overwrote both, so the upper half is
        // put back from the source: 0xF0 there gives 0xFF. Without this the file could be refused
        // for its bit depth instead of its count.
        if (at == 21) copy[21] = (byte)((data[21] & 0xF0) | 0x0F);
        return copy;
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFilesFailWithOneMessageNamingTheFile(string name, byte[] content, string reason)
    {
        using var files = new AudioFiles();
        var path = files.Path(name);
        File.WriteAllBytes(path, content);
        // Assert.Throws wants this exact type, so an index or end-of-stream error escaping from a
        // decoder fails the row.
        var e = Assert.Throws<AudioFormatException>(() => AudioDecoder.DecodeMono(path));
        Assert.Contains(path, e.Message);
        Assert.Contains(reason, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void AnOpusFileDecodesAt48KHzWithoutTheEncodersDelayAndEndsWhereTheSongEnds()
    {
        var (samples, rate) = AudioDecoder.DecodeMono(AudioFiles.Fixture("mono.opus"));
        Assert.Equal(48000, rate);
        // One second at 48 kHz is 48000 samples; more than ten too many or too few fails, which
        // catches encoder delay or end padding left in.
        Assert.InRange(samples.Length, 47990, 48010);
        // Silence for the first quarter second, the tone after it: the pre-skip is not left in front.
        Assert.True(samples.AsSpan(0, 11000).ToArray().Max(MathF.Abs) < 0.01f);
        // The tone starts at sample 12000, a quarter of 48000. The silent check stops 1000 samples
        // before it and this one starts 1000 after, so smearing by the codec at the edge does not
        // count.
        var tone = samples.AsSpan(13000, 24000).ToArray();
        // A sine with a peak of 8000/32768 = 0.244 has an RMS of 0.244/√2, about 0.173, which lies
        // inside the range.
        Assert.InRange(MathF.Sqrt(tone.Average(v => v * v)), 0.15f, 0.2f); // 8000/32768 as RMS of a sine
    }

    [Fact]
    public void OpusOfMoreThanTwoChannelsAndAFileCutShortAreOneClearLine()
    {
        var e = Assert.Throws<AudioFormatException>(() => AudioDecoder.DecodeMono(AudioFiles.Fixture("surround.opus")));
        Assert.Contains("6 channels", e.Message);

        using var files = new AudioFiles();
        var cut = files.Path("cut.opus");
        var whole = File.ReadAllBytes(AudioFiles.Fixture("mono.opus"));
        // The cuts fall near the start, in the middle and seven bytes before the end. Either
        // outcome passes, but an exception other than AudioFormatException fails the test.
        foreach (var length in new[] { 60, whole.Length / 2, whole.Length - 7 })
        {
            File.WriteAllBytes(cut, whole[..length]);
            // What the whole pages hold plays; with none, the file is refused in one line.
            try { Assert.InRange(AudioDecoder.DecodeMono(cut).samples.Length, 1, 48010); }
            catch (AudioFormatException refused) { Assert.DoesNotContain('\n', refused.Message); }
        }
    }

    [SkippableFact]
    public void AnOpusSongDecodedInChunksOnAllCoresOrReadFromAnySampleIsTheSongDecodedFrontToBack()
    {
        using var files = new AudioFiles();
        // 25 s over several pages and chunks: a tone that steps up every 1.3 s, in stereo.
        var rate = 48000;
        var signal = new float[25 * rate * 2];
        for (var i = 0; i < signal.Length / 2; i++)
        {
            // The pitch rises by 40 Hz every 62400 samples, from 220 Hz up to 980 Hz in the last
            // step. A chunk put in the wrong place or a seek that lands elsewhere therefore meets
            // a different tone.
            var f = 220 + 40 * (i / (13 * rate / 10));
            signal[2 * i] = 0.4f * MathF.Sin(2 * MathF.PI * f * i / rate);
            signal[2 * i + 1] = 0.3f * MathF.Sin(2 * MathF.PI * 1.5f * f * i / rate);
        }
        var wav = files.Wav("steps.wav", signal, rate, 2);
        var opus = files.Path("steps.opus");
        Skip.IfNot(Encode(wav, opus), "opusenc is not installed (tools/setup-debian opus-tools)");

        // Drains a stream until Read returns 0, then disposes it, so each call needs a freshly
        // opened one.
        float[] Read(AudioStream stream)
        {
            using (stream)
            {
                var all = new List<float>();
                var block = new float[10000];
                int n;
                while ((n = stream.Read(block)) > 0) all.AddRange(block.AsSpan(0, n));
                return [.. all];
            }
        }
        // The one-pass decode is the reference for both the chunked reader and the seeks below. It
        // is already mono: 25 × 48000 samples from a stereo file.
        var serial = Read(new Streams.OpusStream(opus));
        var chunked = Read(AudioDecoder.OpenManaged(opus, AudioKind.Opus));
        Assert.Equal(25 * rate, serial.Length);
        Assert.Equal(serial.Length, chunked.Length);
        // Each chunk's decoder settles during its lead-in: what it hands out matches the one-pass decode to far below hearing.
        var worst = 0f;
        for (var i = 0; i < serial.Length; i++) worst = MathF.Max(worst, MathF.Abs(serial[i] - chunked[i]));
        Assert.True(worst < 1e-3f, $"largest difference {worst}");

        // The player's reader, moved as a revive moves the song: from the first page, inside the pre-roll of
        // the first sound page, mid-page, on a chunk's edge, and to the last samples and past the end.
        using var file = Streams.OpusFileStream.Open(opus)!;
        // Length counts frames, not single values, which is why it equals the mono length.
        Assert.Equal((48000, 2, (long)serial.Length), (file.SampleRate, file.Channels, file.Length));
        var frames = new float[2 * 4800];
        foreach (var at in new long[] { 0, 1, 3000, 123_457, 480_000, serial.Length - 1000, serial.Length + 5 })
        {
            file.Seek(at);
            var n = file.Read(frames) / 2;
            // Read returns single values, halved above into frames. A full read gives 4800 frames,
            // the position 1000 before the end gives 1000, and the one 5 past it is clamped from
            // -5 to 0.
            Assert.Equal((int)Math.Clamp(serial.Length - at, 0, 4800), n);
            var mono = new float[n];
            AudioStream.Downmix(frames.AsSpan(0, 2 * n), 2, mono);
            for (var i = 0; i < n; i++) Assert.True(MathF.Abs(mono[i] - serial[at + i]) < 1e-3f, $"sample {at + i} after a move to {at}");
        }
    }

    [SkippableFact]
    public void AnOpusFileWhosePagesDoNotAddUpIsDecodedWholeForThePlayer()
    {
        using var files = new AudioFiles();
        var wav = files.Wav("tone.wav", AudioFiles.FixtureSignal(1), 22050);
        var one = files.Path("one.opus");
        var two = files.Path("two.opus");
        Skip.IfNot(Encode(wav, one) && Encode(wav, two), "opusenc is not installed (tools/setup-debian opus-tools)");
        var whole = File.ReadAllBytes(one);
        // Two songs one after the other (chained), a file joined to itself (one stream begun twice), and a file cut inside its last page.
        var chained = files.Path("chained.opus");
        File.WriteAllBytes(chained, [.. whole, .. File.ReadAllBytes(two)]);
        var doubled = files.Path("doubled.opus");
        File.WriteAllBytes(doubled, [.. whole, .. whole]);
        var cut = files.Path("cut.opus");
        File.WriteAllBytes(cut, whole[..^7]);
        // A last page that claims 2^40 samples (about eight months), its checksum made to match: the analysis
        // once cut that into chunks of 10 s and went through all of them.
        var lying = files.Path("lying.opus");
        File.WriteAllBytes(lying, WithLastGranule(whole, 1L << 40));
        foreach (var path in new[] { chained, doubled, cut, lying })
        {
            // Open answers null instead of throwing when the pages do not add up, and DecodeWhole
            // must still get sound out of the same file.
            Assert.Null(Streams.OpusFileStream.Open(path));
            Assert.NotEmpty(Streams.OpusStream.DecodeWhole(path).Interleaved);
        }
        // The file holds one second, 48000 samples. The upper bound leaves room for padding in the
        // last packet but not for the claimed count.
        Assert.InRange(AudioDecoder.DecodeMono(lying).samples.Length, 48000, 60000);
    }

    /// <summary>The Vorbis decoder goes on making samples up to the count a last page names: months of them are one clear line, not a hang.</summary>
    [Fact]
    public void AnOggFileWhoseLastPageClaimsMonthsIsRefused()
    {
        using var files = new AudioFiles();
        var lying = files.Path("lying.ogg");
        File.WriteAllBytes(lying, WithLastGranule(File.ReadAllBytes(AudioFiles.Fixture("tone.ogg")), 1L << 40));
        // Decoding runs in a task so that the wait can be given a limit.
        var decode = Task.Run(() => AudioDecoder.DecodeMono(lying));
        // Waiting on the handle does not rethrow the task's exception as Task.Wait would, so the
        // refusal can be examined below. If decoding succeeds, Exception is null and the type
        // check fails.
        Assert.True(((IAsyncResult)decode).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(20)), "the decoder went on through the months the file claims");
        var refused = Assert.IsType<AudioFormatException>(decode.Exception?.InnerException);
        Assert.Contains("more than the song's pages hold", refused.Message);
        Assert.DoesNotContain('\n', refused.Message);
    }

    /// <summary>The file with its last Ogg page's granule position replaced and the page's checksum made anew.</summary>
    static byte[] WithLastGranule(byte[] file, long granule)
    {
        var copy = (byte[])file.Clone();
        var at = copy.AsSpan().LastIndexOf("OggS"u8);
        // An Ogg page is a 27-byte header whose byte 26 counts the segments, a table of their
        // sizes, then the data. Two segments of 255 and 10 bytes end the page at 27 + 2 + 265 =
        // 294 bytes from its start.
        var end = at + 27 + copy[at + 26];
        for (var i = 0; i < copy[at + 26]; i++) end += copy[at + 27 + i];
        var page = copy.AsSpan(at, end - at);
        System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(page[6..], granule);
        // Ogg computes the checksum with its own four bytes set to zero, so they are cleared
        // first. With a stale checksum a reader could drop the page before looking at its granule
        // position.
        page[22..26].Clear();
        uint crc = 0;
        foreach (var b in page)
        {
            // Ogg's CRC-32 starts at 0, takes the highest bit first and has no final inversion, so
            // the usual zip-style CRC-32 would give another value.
            crc ^= (uint)b << 24;
            for (var bit = 0; bit < 8; bit++) crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04C11DB7 : crc << 1;
        }
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(page[22..], crc);
        return copy;
    }

    /// <summary>
    /// Returns false when opusenc is not installed, is still running after a minute or reports an
    /// error; callers then skip their test.
    /// </summary>
    static bool Encode(string wav, string opus)
    {
        try
        {
            using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("opusenc", $"--quiet \"{wav}\" \"{opus}\"")
            { RedirectStandardError = true, RedirectStandardOutput = true });
            if (process == null) return false;
            process.WaitForExit(60_000);
            // HasExited is asked first because ExitCode throws while the process is still running.
            return process.HasExited && process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
