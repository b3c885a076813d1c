using Canvasbeat.Engine.Audio;

namespace Canvasbeat.Engine.Tests.Audio;

/// <summary>The output latency (the player's audio offset) on a source's position, on the stepped clock.</summary>
public class HeardPositionTests
{
    private sealed class ClockDevice(Func<double> now) : IAudioBackend
    {
        public readonly List<ClockVoice> voices = new();
        public IAudioVoice CreateVoice(AudioClip clip) { var v = new ClockVoice(clip, now); voices.Add(v); return v; }
        public void Update() { }
        public void Dispose() { }
    }

    /// <summary>
    /// The source is returned with its clip set but not started; the caller seeks and calls Play.
    /// The caller also owns the host and must dispose it.
    /// </summary>
    private static (GameHost host, AudioSource source, ClockDevice device) Playing(double latency)
    {
        var host = TestHost.Create();
        // Read anew at each call, so the voices follow the clock as the test steps it.
        var device = new ClockDevice(() => host.TimeState.unscaledTime);
        host.Audio.UseBackend(device);
        host.Audio.OutputLatency = latency;
        var source = new GameObject("music").AddComponent<AudioSource>();
        source.clip = new AudioClip("song", 60);
        return (host, source, device);
    }

    [Fact]
    public void ALateSoundReadsEarlierAndASeekLandsLater()
    {
        var (host, source, device) = Playing(0.1);
        using var _ = host;
        source.time = 3;
        Assert.Equal(3.1, device.voices[0].Position, 6);
        source.Play();
        host.Step(60);
        Assert.Equal(device.voices[0].Position - 0.1, source.timeAsDouble, 6);
        Assert.Equal(4, source.timeAsDouble, 3);
        // Within 5 ms of where it is heard: left alone, however far the device is ahead.
        source.time = 4.003f;
        // The target is 3 ms from the heard 4.0 but 97 ms from the device's 4.1. A seek would have
        // put the device at 4.103.
        Assert.Equal(4.1, device.voices[0].Position, 3);
    }

    [Fact]
    public void AnEarlySoundWaitsOutAPrerollBeforeTheDeviceStartsAndReadsAsPlayingMeanwhile()
    {
        var (host, source, device) = Playing(-0.1);
        using var _ = host;
        source.time = 0;
        source.Play();
        Assert.True(source.isPlaying);
        // At latency -0.1 the device is due 0.1 s after Play.
        host.Step(3); // 50 ms: the device has not started, the heard position runs on the clock
        Assert.False(device.voices[0].IsPlaying);
        Assert.Equal(0.05, source.timeAsDouble, 6);
        host.Step(4); // 116.7 ms: started at its due time, as far on as the clock has gone
        Assert.True(device.voices[0].IsPlaying);
        Assert.Equal(1.0 / 60 * 7 - 0.1, device.voices[0].Position, 6);
        Assert.Equal(1.0 / 60 * 7, source.timeAsDouble, 6);
    }

    [Fact]
    public void PausingInThePrerollKeepsWhatIsLeftOfIt()
    {
        var (host, source, device) = Playing(-0.2);
        using var _ = host;
        source.Play();
        host.Step(6); // 100 ms in
        source.Pause();
        host.Step(60);
        Assert.Equal(0.1, source.timeAsDouble, 6);
        // Play after Pause takes up the remaining 0.1 s rather than a new wait of 0.2 s.
        source.Play();
        host.Step(6);
        Assert.False(device.voices[0].IsPlaying);
        Assert.Equal(0.2, source.timeAsDouble, 6);
        // The six frames before reach 0.2 s, where the device is still silent; this frame goes
        // past it and starts it.
        host.Step(1);
        Assert.True(device.voices[0].IsPlaying);
        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Equal(0, source.timeAsDouble);
    }

    [Theory]
    [InlineData(0.1, -0.1)] // the device starts now from the top
    [InlineData(0.1, -0.04)] // part of the latency is gone: the device starts 60 ms in
    [InlineData(0.1, 0.02)] // a late start: the device starts past the latency by as much
    [InlineData(0, -0.05)] // no latency: the device waits 50 ms
    [InlineData(-0.1, 0.02)] // an early sound: the device waits 80 ms
    public void PlayingFromAPositionIsHeardThereAtOnceAndRunsOnFromIt(double latency, double position)
    {
        var (host, source, device) = Playing(latency);
        using var _ = host;
        source.PlayFrom(position);
        Assert.True(source.isPlaying);
        var raw = position + latency;
        Assert.Equal(raw >= 0, device.voices[0].IsPlaying);
        if (raw >= 0) Assert.Equal(raw, device.voices[0].Position, 6);
        host.Step(60);
        Assert.True(device.voices[0].IsPlaying);
        Assert.Equal(raw + 1, device.voices[0].Position, 6);
        Assert.Equal(position + 1, source.timeAsDouble, 6);
    }

    [Theory]
    [InlineData(0.45, 0.3, 0.3)]
    [InlineData(-2, -0.3, 0)] // a frame is never shown before it is read
    [InlineData(double.NaN, 0, 0)]
    public void TheLatencyStaysWithinTheSettingsRange(double asked, double kept, double keptLead)
    {
        using var host = TestHost.Create();
        host.Audio.OutputLatency = asked;
        host.Audio.PresentationLead = asked;
        Assert.Equal(kept, host.Audio.OutputLatency);
        Assert.Equal(keptLead, host.Audio.PresentationLead);
    }

    [Theory]
    [InlineData(0.05, 0.04, 0.01, 0.08)]
    [InlineData(0, 0.1, 0.3, -0.2)]
    [InlineData(0.3, 0.2, 0, 0.3)] // kept within the range, however it adds up
    [InlineData(-0.3, 0, 0.2, -0.3)]
    public void TheSongIsHeardLaterByTheOffsetAndTheDevicesLatencyAndEarlierByTheFramesLead(double offset, double deviceLatency, double lead, double heard)
    {
        using var host = TestHost.Create();
        var device = new StepDevice(() => host.TimeState.unscaledTime) { latency = deviceLatency };
        host.Audio.UseBackend(device);
        host.Audio.OutputLatency = offset;
        host.Audio.PresentationLead = lead;
        Assert.Equal(deviceLatency, host.Audio.DeviceLatency);
        Assert.Equal(heard, host.Audio.HeardLatency, 9);
        var source = new GameObject("music").AddComponent<AudioSource>();
        source.clip = new AudioClip("song", 60);
        source.PlayFrom(1);
        host.Step(60);
        Assert.Equal(2 + heard, device.voices[0].Position, 6);
        Assert.Equal(2, source.timeAsDouble, 6);
    }

    [Theory]
    [InlineData("waiting", 0.1)] // still before the device's 0: it keeps waiting, as playing
    [InlineData("waiting", 1.0)] // past it: the device starts there at once
    [InlineData("playing", 0.05)] // back before the device's 0: held at 0, waiting again
    [InlineData("playing", 2.0)]
    [InlineData("stopped", 0.05)]
    [InlineData("stopped", 2.0)]
    [InlineData("paused", 0.05)]
    [InlineData("paused", 2.0)]
    public void WithAnEarlySoundASeekIsHeardWhereItWasSetWhateverTheSongWasDoing(string state, double target)
    {
        const double latency = -0.2;
        var (host, source, device) = Playing(latency);
        using var _ = host;
        switch (state)
        {
            case "waiting": source.Play(); host.Step(3); break; // 50 ms into the pre-roll
            case "playing": source.PlayFrom(1); host.Step(30); break;
            case "paused": source.PlayFrom(1); host.Step(30); source.Pause(); break;
        }
        var wasPlaying = source.isPlaying;
        source.time = (float)target;
        var voice = device.voices[0];
        var raw = target + latency;
        Assert.Equal(wasPlaying, source.isPlaying);
        Assert.Equal(target, source.timeAsDouble, 6);
        Assert.Equal(wasPlaying && raw >= 0, voice.IsPlaying);
        Assert.Equal(Math.Max(0, raw), voice.Position, 6);

        if (!wasPlaying) source.Play();
        host.Step(60);
        Assert.True(voice.IsPlaying);
        Assert.Equal(raw + 1, voice.Position, 6);
        Assert.Equal(target + 1, source.timeAsDouble, 6);
    }

    [Fact]
    public void AStartDueAtAFramesTimeHappensInThatFrame()
    {
        var (host, source, device) = Playing(-0.25);
        using var _ = host;
        source.PlayFrom(0);
        host.Step(8, 1.0 / 64);
        source.Play(); // already on its way: that puts nothing off
        host.Step(7, 1.0 / 64);
        Assert.False(device.voices[0].IsPlaying);
        host.Step(1, 1.0 / 64); // exactly 0.25 s
        Assert.True(device.voices[0].IsPlaying);
        Assert.Equal(0, device.voices[0].Position);
    }

    [Theory]
    [InlineData("Stop")]
    [InlineData("PlayFrom")]
    [InlineData("Destroy")]
    public void AStartWaitingOutItsPrerollIsCalledOffByAStopARestartOrTheSourceGoing(string what)
    {
        var (host, source, device) = Playing(-0.2);
        using var _ = host;
        source.Play();
        host.Step(3);
        var voice = device.voices[0];
        switch (what)
        {
            case "Stop": source.Stop(); break;
            case "PlayFrom": source.PlayFrom(1); break; // the device starts at once at 0.8
            case "Destroy": EngineObject.Destroy(source.gameObject); break;
        }
        host.Step(30);
        Assert.Equal(what == "PlayFrom", voice.IsPlaying);
        Assert.Equal(what == "PlayFrom" ? 1.3 : 0, voice.Position, 6);
        if (what != "Destroy") Assert.Equal(what == "PlayFrom", source.isPlaying);
    }

    [Fact]
    public void OnceUnderWayAPrerolledSongPausesAndResumesOnTheDevice()
    {
        var (host, source, device) = Playing(-0.1);
        using var _ = host;
        source.Play();
        host.Step(12); // 200 ms: the device started 100 ms ago
        var voice = device.voices[0];
        Assert.True(voice.IsPlaying);
        source.Pause();
        Assert.False(voice.IsPlaying);
        host.Step(30);
        Assert.Equal(0.2, source.timeAsDouble, 6);
        source.Play();
        Assert.True(voice.IsPlaying);
        host.Step(60);
        Assert.Equal(1.1, voice.Position, 6);
        Assert.Equal(1.2, source.timeAsDouble, 6);
    }
}
