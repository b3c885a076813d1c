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

    private static (GameHost host, AudioSource source, ClockDevice device) Playing(double latency)
    {
        var host = TestHost.Create();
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
        source.Play();
        host.Step(6);
        Assert.False(device.voices[0].IsPlaying);
        Assert.Equal(0.2, source.timeAsDouble, 6);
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
    [InlineData(0.45, 0.3)]
    [InlineData(-2, -0.3)]
    [InlineData(double.NaN, 0)]
    public void TheLatencyStaysWithinTheSettingsRange(double asked, double kept)
    {
        using var host = TestHost.Create();
        host.Audio.OutputLatency = asked;
        Assert.Equal(kept, host.Audio.OutputLatency);
    }
}
