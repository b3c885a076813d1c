using System.Diagnostics;
using Canvasbeat.Desktop.Audio;
using Canvasbeat.Engine.Audio;
using Canvasbeat.Engine.Logging;

namespace Canvasbeat.Desktop.Tests.Audio;

/// <summary>
/// The sound device for the whole class. A freshly opened PulseAudio device takes about 2 s before it
/// pulls any sound, so it is opened once and warmed up until a stream moves.
/// </summary>
public sealed class SoundDevice : IDisposable
{
    public RaylibAudioBackend? Backend { get; } = RaylibAudioBackend.TryOpen(new Log());

    public SoundDevice()
    {
        if (Backend == null) return;
        using var warmUp = Backend.CreateVoice(AudioClip.FromSamples("silence", new float[44100 * 10], 44100));
        warmUp.Play();
        var watch = Stopwatch.StartNew();
        while (warmUp.Position <= 0.15 && watch.Elapsed.TotalSeconds < 8) Thread.Sleep(10);
    }

    public void Dispose() => Backend?.Dispose();
}

/// <summary>The real sound path: ./test starts PulseAudio, whose null sink raylib opens as its device.</summary>
public sealed class MusicPlaybackTests(SoundDevice sound) : IClassFixture<SoundDevice>, IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("canvasbeat-sound").FullName;
    private readonly RaylibAudioBackend? m_device = sound.Backend;

    public void Dispose() => Directory.Delete(m_folder, true);

    private static float[] Tone(double seconds, int frequency = 44100) =>
        Enumerable.Range(0, (int)(seconds * frequency)).Select(i => 0.3f * MathF.Sin(i * 440f * MathF.Tau / frequency)).ToArray();

    /// <summary>A tone as a WAV file, or as FLAC or Opus (which raylib has no decoder for, so the game decodes them into the stream).</summary>
    private AudioClip FileClip(double seconds, string format = "wav")
    {
        var path = Path.Combine(m_folder, "tone.wav");
        File.WriteAllBytes(path, WavBytes.FromSamples(Tone(seconds), 44100, 1));
        if (format != "wav")
        {
            var encoded = Path.ChangeExtension(path, format);
            var (tool, arguments) = format == "flac"
                ? ("flac", $"--silent -f -o \"{encoded}\" \"{path}\"")
                : ("opusenc", $"--quiet \"{path}\" \"{encoded}\"");
            try
            {
                using var encoder = Process.Start(new ProcessStartInfo(tool, arguments) { RedirectStandardError = true, RedirectStandardOutput = true })!;
                encoder.WaitForExit();
                Skip.If(encoder.ExitCode != 0, $"{tool} could not encode the tone");
            }
            catch (System.ComponentModel.Win32Exception) { Skip.If(true, $"{tool} is not installed (tools/setup-debian flac opus-tools)"); }
            path = encoded;
        }
        return new AudioClip("tone", (float)seconds, 44100, 1, path);
    }

    /// <summary>Plays for a while, reading the position every millisecond or so; nothing here feeds the stream.</summary>
    private static List<(double Wall, double Position)> Watch(IAudioVoice voice, double seconds)
    {
        var reads = new List<(double, double)>();
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            reads.Add((watch.Elapsed.TotalSeconds, voice.Position));
            Thread.Sleep(1);
        }
        return reads;
    }

    /// <summary>The scheduling policy (field 41 of /proc/PID/task/TID/stat) and real-time priority (field 40) of each of this process's threads.</summary>
    private static List<(int Policy, int Priority)> Threads() =>
        Directory.EnumerateDirectories("/proc/self/task").Select(t =>
        {
            // The name (field 2) is in brackets and may hold spaces: the fields after it are counted from its end.
            var stat = File.ReadAllText(Path.Combine(t, "stat"));
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (int.Parse(fields[38]), int.Parse(fields[37]));
        }).ToList();

    [SkippableFact]
    public void TheDevicesThreadAndTheFeederRunInRealTime()
    {
        Skip.If(m_device == null, "No sound device opened (start PulseAudio: pulseaudio -D --exit-idle-time=-1).");
        Skip.IfNot(OperatingSystem.IsLinux() && Environment.IsPrivilegedProcess, "Only a privileged process may raise its threads here.");
        var threads = Threads();
        // Round robin: the device's thread, and the feeder one step below it.
        Assert.Contains((2, 5), threads);
        Assert.Contains((2, 4), threads);
    }

    [SkippableFact]
    public void MusicPlaysOnTheDeviceAndItsPositionAdvancesWithIt()
    {
        Skip.If(m_device == null, "No sound device opened (start PulseAudio: pulseaudio -D --exit-idle-time=-1).");
        using var voice = m_device!.CreateVoice(FileClip(3));
        voice.Play();
        var reads = Watch(voice, 1.0);

        Assert.True(voice.IsPlaying);
        for (var i = 1; i < reads.Count; i++) Assert.True(reads[i].Position >= reads[i - 1].Position, $"went back at read {i}");
        var (wall, position) = reads[^1];
        Assert.InRange(position, wall - 0.15, wall + 0.05);
    }

    /// <summary>The game thread never feeds the stream: a frame of 300 ms, as a stall or a collection makes, leaves no gap.</summary>
    [SkippableFact]
    public void AStalledGameThreadDoesNotStarveTheMusic()
    {
        Skip.If(m_device == null, "No sound device opened (start PulseAudio: pulseaudio -D --exit-idle-time=-1).");
        using var voice = m_device!.CreateVoice(FileClip(3));
        voice.Play();
        Watch(voice, 0.1);
        var before = voice.Position;
        var wall = Stopwatch.StartNew();
        Thread.Sleep(300);
        Assert.InRange(voice.Position - before, wall.Elapsed.TotalSeconds - 0.05, wall.Elapsed.TotalSeconds + 0.05);
    }

    [SkippableTheory]
    [InlineData("wav")]
    [InlineData("flac")]
    [InlineData("opus")]
    public void SeekPauseResumeAndTheEndOfAClipFollowTheDevice(string format)
    {
        Skip.If(m_device == null, "No sound device opened (start PulseAudio: pulseaudio -D --exit-idle-time=-1).");
        using var voice = m_device!.CreateVoice(FileClip(3, format));
        voice.Play();
        Watch(voice, 0.1);
        voice.Seek(2.5);
        Assert.InRange(Watch(voice, 0.2)[^1].Position, 2.6, 2.75);

        voice.Pause();
        var paused = voice.Position;
        Watch(voice, 0.15);
        Assert.Equal(paused, voice.Position);
        Assert.False(voice.IsPlaying);

        voice.Resume();
        Watch(voice, 0.6);
        // Resumed near 2.7 s, a 3 s clip has ended and stopped.
        Assert.False(voice.IsPlaying);
    }

    /// <summary>The stream's buffer holds far more than the last stretch of a clip: all of it is still heard.</summary>
    [SkippableTheory]
    [InlineData(0.5, "wav")]
    [InlineData(2.0, "wav")]
    [InlineData(0.5, "flac")]
    [InlineData(2.0, "flac")]
    [InlineData(0.5, "opus")]
    [InlineData(2.0, "opus")]
    public void AClipPlaysToItsLastFrameThenStops(double seconds, string format)
    {
        Skip.If(m_device == null, "No sound device opened (start PulseAudio: pulseaudio -D --exit-idle-time=-1).");
        using var voice = m_device!.CreateVoice(FileClip(seconds, format));
        voice.Play();
        var furthest = 0.0;
        var watch = Stopwatch.StartNew();
        while (voice.IsPlaying && watch.Elapsed.TotalSeconds < seconds + 2)
        {
            furthest = Math.Max(furthest, voice.Position);
            Thread.Sleep(1);
        }
        Assert.False(voice.IsPlaying);
        Assert.InRange(furthest, seconds - 0.05, seconds);
        Assert.InRange(watch.Elapsed.TotalSeconds, seconds - 0.05, seconds + 0.3);
    }

    /// <summary>A FLAC song whose file is damaged partway (a frame's header wiped) plays up to the damage and ends there, quietly.</summary>
    [SkippableFact]
    public void ASongDamagedPartwayPlaysUpToTheDamageAndEnds()
    {
        Skip.If(m_device == null, "No sound device opened (start PulseAudio: pulseaudio -D --exit-idle-time=-1).");
        var clip = FileClip(3, "flac");
        var bytes = File.ReadAllBytes(clip.filePath!);
        // The frame header nearest the middle of the file: its sync code goes.
        var middle = Enumerable.Range(bytes.Length / 2, bytes.Length / 2 - 2).First(i => bytes[i] == 0xFF && bytes[i + 1] == 0xF8);
        bytes[middle] = bytes[middle + 1] = 0;
        File.WriteAllBytes(clip.filePath!, bytes);
        using var voice = m_device!.CreateVoice(clip);
        voice.Play();
        var furthest = 0.0;
        var watch = Stopwatch.StartNew();
        while (voice.IsPlaying && watch.Elapsed.TotalSeconds < 5)
        {
            furthest = Math.Max(furthest, voice.Position);
            Thread.Sleep(1);
        }
        Assert.False(voice.IsPlaying);
        Assert.InRange(furthest, 1.0, 2.5);
    }

    [SkippableFact]
    public void APositionSetBeforePlayingIsWhereItStarts()
    {
        Skip.If(m_device == null, "No sound device opened (start PulseAudio: pulseaudio -D --exit-idle-time=-1).");
        using var voice = m_device!.CreateVoice(FileClip(3));
        voice.Seek(1.5);
        Assert.Equal(1.5, voice.Position);
        voice.Play();
        Assert.InRange(Watch(voice, 0.2)[^1].Position, 1.6, 1.75);
        voice.Stop();
        Assert.Equal(0, voice.Position);
    }

    [SkippableFact]
    public void ASongAssetStreamsFromItsFile()
    {
        Skip.If(m_device == null, "No sound device opened (start PulseAudio: pulseaudio -D --exit-idle-time=-1).");
        var songs = Path.Combine(Canvasbeat.Testing.RepoAssets.Folder, "songs");
        var audio = Directory.Exists(songs) ? Directory.GetFiles(songs, "audio.*", SearchOption.AllDirectories).Order().FirstOrDefault() : null;
        Skip.If(audio == null, "No song assets.");
        using var voice = m_device!.CreateVoice(new AudioClip("song", 30, 44100, 2, audio));
        voice.Play();
        Assert.InRange(Watch(voice, 0.4)[^1].Position, 0.25, 0.45);
    }

    [SkippableTheory]
    [InlineData("made in code")]
    [InlineData("a file raylib cannot stream")]
    public void AClipWithoutAStreamableFilePlaysFromItsSamples(string clip)
    {
        Skip.If(m_device == null, "No sound device opened (start PulseAudio: pulseaudio -D --exit-idle-time=-1).");
        var flac = Path.Combine(m_folder, "song.flac");
        File.WriteAllBytes(flac, "fLaC not really"u8.ToArray());
        using var voice = m_device!.CreateVoice(clip == "made in code"
            ? AudioClip.FromSamples("beep", Tone(1), 44100)
            : new AudioClip("song", 1, 44100, 1, flac, () => Tone(1)));
        voice.Play();
        var reads = Watch(voice, 0.4);
        Assert.True(voice.IsPlaying);
        Assert.InRange(reads[^1].Position, 0.25, 0.45);
    }

    /// <summary>Songs are loaded with only their file; a FLAC song must still be heard, not run silent on the clock.</summary>
    [SkippableFact]
    public void AFlacSongFilePlaysFromItsFile()
    {
        Skip.If(m_device == null, "No sound device opened (start PulseAudio: pulseaudio -D --exit-idle-time=-1).");
        var flac = Path.Combine(AppContext.BaseDirectory, "Fixtures", "stereo.flac");
        using var voice = m_device!.CreateVoice(new AudioClip("song", 1, 22050, 2, flac));
        voice.Play();
        var reads = Watch(voice, 0.4);
        Assert.True(voice.IsPlaying);
        Assert.InRange(reads[^1].Position, 0.25, 0.45);
    }

    [SkippableFact]
    public void AClipNothingCanDecodeIsRefusedSoItPlaysSilentlyOnTheClock()
    {
        Skip.If(m_device == null, "No sound device opened (start PulseAudio: pulseaudio -D --exit-idle-time=-1).");
        var bad = Path.Combine(m_folder, "bad.ogg");
        File.WriteAllBytes(bad, new byte[1000]);
        Assert.Throws<InvalidDataException>(() => m_device!.CreateVoice(new AudioClip("bad", 1, 44100, 1, bad)));
        Assert.Empty(m_device!.Voices);
    }
}
