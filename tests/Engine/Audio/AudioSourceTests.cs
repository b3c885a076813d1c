using Canvasbeat.Engine.Audio;

namespace Canvasbeat.Engine.Tests.Audio;

public class AudioSourceTests
{
    private sealed class FakeVoice : IAudioVoice
    {
        public double position;
        public bool playing, disposed;
        public int seeks;
        public void Play() => playing = true;
        public void Pause() => playing = false;
        public void Resume() => playing = true;
        public void Stop() { playing = false; position = 0; }
        public double Position => position;
        public void Seek(double seconds) { position = seconds; seeks++; }
        public bool IsPlaying => playing;
        public float Volume { set { } }
        public bool Loop { set { } }
        public void Dispose() { disposed = true; playing = false; }
    }

    private sealed class FakeDevice : IAudioBackend
    {
        public readonly List<FakeVoice> voices = new();
        public IAudioVoice CreateVoice(AudioClip clip) { var v = new FakeVoice(); voices.Add(v); return v; }
        public void Update() { }
        public void Dispose() { }
    }

    private static readonly AudioClip Clip = new("song", 60);

    [Theory]
    [InlineData(10.004, 0)] // within 5 ms of where it plays: left alone
    [InlineData(10.006, 1)]
    [InlineData(9.99, 1)]
    public void SettingAPlayingPositionWithin5MsDoesNothing(double target, int seeks)
    {
        using var host = TestHost.Create();
        var device = new FakeDevice();
        host.Audio.UseBackend(device);
        var source = new GameObject("music").AddComponent<AudioSource>();
        source.clip = Clip;
        source.Play();
        device.voices[0].position = 10;
        source.time = (float)target;
        Assert.Equal(seeks, device.voices[0].seeks);
    }

    [Fact]
    public void WithoutADeviceTheSourcePlaysOnTheClockAndNegativeTargetsCountAsZero()
    {
        using var host = TestHost.Create();
        var source = new GameObject("music").AddComponent<AudioSource>();
        source.clip = Clip;
        source.time = -1.5f;
        Assert.Equal(0, source.time);
        source.Play();
        host.Step(60);
        Assert.Equal(1.0, source.timeAsDouble, 6);
        source.Pause();
        host.Step(30);
        Assert.Equal(1.0, source.timeAsDouble, 6);
        source.UnPause();
        host.Step(30);
        Assert.Equal(1.5, source.timeAsDouble, 6);
    }

    [Fact]
    public void ADestroyedSourceStopsItsSoundAndFreesItsStream()
    {
        using var host = TestHost.Create();
        var device = new FakeDevice();
        host.Audio.UseBackend(device);
        var go = new GameObject("music");
        var source = go.AddComponent<AudioSource>();
        source.clip = Clip;
        source.Play();
        EngineObject.Destroy(go);
        host.Step();
        Assert.True(device.voices[0].disposed);
        Assert.False(device.voices[0].playing);
    }
}
