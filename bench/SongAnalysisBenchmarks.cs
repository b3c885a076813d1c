/*
 * Measures decoding a generated five-minute song from MP3, OGG and FLAC, alone and followed by the
 * full track analysis. Setup encodes the three files with external command-line tools and loads
 * the raylib decoder once; the benchmarks then only read those shared fields. Each benchmark opens
 * its own stream, so file opening and disposal are part of its time. Decode-only runs drain the
 * stream in blocks, while the track runs hand it to SongAnalyzer.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Canvasbeat.Analysis;
using Canvasbeat.Audio;
using Canvasbeat.Desktop.Audio;

namespace Canvasbeat.Bench;

/// <summary>
/// A 5-minute 44.1 kHz stereo song as MP3 (lame, 192 kb/s), OGG (oggenc, q5) and FLAC (flac, level 5): decoding
/// alone and decoding with all five tracks, with the player's decoder on all cores against the managed decoders on
/// one thread (how songs were analysed before). Targets: all tracks at least 800 times real time,
/// MP3 decoding at least 1,500 times, i.e. under 375 ms and 200 ms for the 300 s; FLAC no slower than MP3.
/// </summary>
[MemoryDiagnoser]
[WarmupCount(3)]
[IterationCount(10)]
public class SongAnalysisBenchmarks
{
    const int Rate = 44100;
    const int Seconds = 300;
    string m_mp3 = "", m_ogg = "", m_flac = "";
    /// <summary>
    /// Passed to AudioDecoder.Open to select the native path; the managed MP3 runs pass null
    /// instead.
    /// </summary>
    IAudioDecoder? m_native;

    [GlobalSetup]
    public void Setup()
    {
        var folder = Path.Combine(Path.GetTempPath(), "canvasbeat-bench-song");
        Directory.CreateDirectory(folder);
        var wav = Path.Combine(folder, "song.wav");
        m_mp3 = Path.Combine(folder, "song.mp3");
        m_ogg = Path.Combine(folder, "song.ogg");
        m_flac = Path.Combine(folder, "song.flac");
        // The encoded files outlive the run and are reused by the next one. If one is missing, all
        // three are made again, so after changing Rate, Seconds or an encoder option, delete at
        // least one of them to have the change take effect.
        if (!File.Exists(m_mp3) || !File.Exists(m_ogg) || !File.Exists(m_flac))
        {
            File.WriteAllBytes(wav, BenchSong.Wav(Rate, Seconds));
            Encode("lame", $"--quiet -b 192 \"{wav}\" \"{m_mp3}\"");
            Encode("oggenc", $"-Q -q 5 \"{wav}\" -o \"{m_ogg}\"");
            Encode("flac", $"--silent -f -o \"{m_flac}\" \"{wav}\"");
            File.Delete(wav);
        }
        // Without this check a null decoder would turn Mp3DecodeNative into the very same call as
        // Mp3DecodeManaged, and the comparison would mean nothing.
        m_native = RaylibAudioDecoder.TryCreate() ?? throw new InvalidOperationException("raylib cannot be loaded");
    }

    /// <summary>
    /// Blocks until the tool exits, so the WAV can be deleted once the last call returns; a
    /// non-zero exit code stops the setup.
    /// </summary>
    static void Encode(string tool, string arguments)
    {
        using var process = Process.Start(new ProcessStartInfo(tool, arguments))
            ?? throw new InvalidOperationException($"{tool} did not start (tools/setup-debian lame vorbis-tools flac)");
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{tool} failed");
    }

    /// <summary>
    /// Takes ownership of the stream and disposes it. A read of zero or less ends the loop, and
    /// returning the total keeps the decoding work observable to the benchmark.
    /// </summary>
    static long ReadAll(AudioStream stream)
    {
        using (stream)
        {
            var block = new float[1 << 16];
            long total = 0;
            int n;
            while ((n = stream.Read(block)) > 0) total += n;
            return total;
        }
    }

    [Benchmark(Description = "MP3 decode: NLayer, one thread (before)")]
    public long Mp3DecodeManaged() => ReadAll(AudioDecoder.Open(m_mp3, null));

    [Benchmark(Description = "MP3 decode: raylib, all cores")]
    public long Mp3DecodeNative() => ReadAll(AudioDecoder.Open(m_mp3, m_native));

    /// <summary>
    /// Constructs the stream directly, bypassing AudioDecoder.Open, which the all-cores run goes
    /// through.
    /// </summary>
    [Benchmark(Description = "OGG decode: NVorbis, one thread (before)")]
    public long OggDecodeSequential() => ReadAll(new Canvasbeat.Audio.Streams.VorbisStream(m_ogg));

    [Benchmark(Description = "OGG decode: NVorbis, all cores")]
    public long OggDecodeParallel() => ReadAll(AudioDecoder.Open(m_ogg, m_native));

    [Benchmark(Description = "FLAC decode: frame by frame, one thread")]
    public long FlacDecodeSequential()
    {
        // The same draining loop as ReadAll, run on a directly constructed FlacFileStream.
        using var stream = new Canvasbeat.Audio.Flac.FlacFileStream(m_flac);
        var block = new float[1 << 16];
        long total = 0;
        int n;
        while ((n = stream.Read(block)) > 0) total += n;
        return total;
    }

    [Benchmark(Description = "FLAC decode: pieces of whole frames, all cores")]
    public long FlacDecodeParallel() => ReadAll(AudioDecoder.Open(m_flac, m_native));

    [Benchmark(Description = "FLAC decode + 5 tracks: all cores")]
    public int FlacTracks() { using var s = AudioDecoder.Open(m_flac, m_native); return SongAnalyzer.Analyze(s).Onsets.Count; }

    /// <summary>
    /// Limits the analysis to one thread as well, so the whole pipeline is the single-threaded
    /// baseline for Mp3Tracks.
    /// </summary>
    [Benchmark(Description = "MP3 decode + 5 tracks: one thread, NLayer (before)")]
    public int Mp3TracksManaged() { using var s = AudioDecoder.Open(m_mp3, null); return SongAnalyzer.AnalyzeDetailed(s, threads: 1).Tracks.Onsets.Count; }

    [Benchmark(Description = "MP3 decode + 5 tracks: all cores, raylib")]
    public int Mp3Tracks() { using var s = AudioDecoder.Open(m_mp3, m_native); return SongAnalyzer.Analyze(s).Onsets.Count; }

    [Benchmark(Description = "OGG decode + 5 tracks: one thread, NVorbis (before)")]
    public int OggTracksSequential() { using var s = new Canvasbeat.Audio.Streams.VorbisStream(m_ogg); return SongAnalyzer.AnalyzeDetailed(s, threads: 1).Tracks.Onsets.Count; }

    [Benchmark(Description = "OGG decode + 5 tracks: all cores")]
    public int OggTracks() { using var s = AudioDecoder.Open(m_ogg, m_native); return SongAnalyzer.Analyze(s).Onsets.Count; }
}
