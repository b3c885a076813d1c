/*
 * Checks AudioSource on a host whose clock the tests step by hand, in frames of 1/60 s unless they
 * pass another length. Without a device the clip plays on that clock; FakeDevice has a position
 * that moves only when a test or a call moves it; StepDevice runs on the host's clock and keeps
 * volume and loop to be read. A device goes in through UseBackend before Play, and its sound is
 * then found in voices[0]. StepReader samples the source inside fixed steps, so those reads can be
 * compared with the readings at the frames' ends.
 */
using Canvasbeat.Engine.Audio;

namespace Canvasbeat.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Has no clock: playing leaves the position where it is, so a test decides exactly what the
    /// device reports. Volume and Loop are dropped here, which is why the tests of those use
    /// StepDevice.
    /// </summary>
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

    /// <summary>
    /// Has a length but no samples or file, which is enough because the fake devices never read
    /// sound data. The tests share it and none changes it.
    /// </summary>
    private static readonly AudioClip Clip = new("song", 60);

    [Theory]
    [InlineData(10, 10.004, 0)] // within 5 ms of where it plays: left alone
    [InlineData(10, 10.006, 1)]
    [InlineData(10, 9.99, 1)]
    [InlineData(0.005, 0, 0)] // exactly 5 ms
    public void SettingAPlayingPositionWithin5MsDoesNothing(double position, double target, int seeks)
    {
        using var host = TestHost.Create();
        var device = new FakeDevice();
        host.Audio.UseBackend(device);
        var source = new GameObject("music").AddComponent<AudioSource>();
        source.clip = Clip;
        source.Play();
        // Written straight to the field, not through Seek, so the count holds only the seeks that
        // the source itself makes.
        device.voices[0].position = position;
        source.time = (float)target;
        Assert.Equal(seeks, device.voices[0].seeks);
    }

    [Fact]
    public void WithoutADeviceTheSourcePlaysOnTheClockAndNegativeTargetsCountAsZero()
    {
        // No UseBackend call follows, so the host's clock alone moves the song: 60 frames of 1/60
        // s make 1.0 s, the 30 paused frames add nothing, and 30 more bring it to 1.5 s.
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
        // The sound is checked only after a frame has run; nothing is claimed about the moment
        // between Destroy and that frame.
        host.Step();
        Assert.True(device.voices[0].disposed);
        Assert.False(device.voices[0].playing);
    }

    /// <summary>
    /// Records the step's time beside the source's time in each fixed step. A pending seek is
    /// applied before the read and then cleared, so the first pair after setting seekTo is the seek
    /// itself. The source must be assigned before the first step runs.
    /// </summary>
    private sealed class StepReader : MonoBehaviour
    {
        public AudioSource? source;
        public double? seekTo;
        public readonly List<(double step, double audio)> reads = new();
        protected override void FixedUpdate()
        {
            if (seekTo is { } to) { source!.time = (float)to; seekTo = null; }
            reads.Add((Time.timeAsDouble, source!.timeAsDouble));
        }
    }

    [Fact]
    public void EachFixedStepReadsTheAudioOfItsOwnInstantAndASeekThereHoldsForTheLaterSteps()
    {
        using var host = TestHost.Create();
        var go = new GameObject("music");
        var source = go.AddComponent<AudioSource>();
        source.clip = Clip;
        var reader = go.AddComponent<StepReader>();
        reader.source = source;
        source.Play();
        // Frames of 1/30 s hold one or two steps of 0.02 s, early and late in the frame.
        host.Step(30, 1.0 / 30);
        // Song and clock both start at 0, as no frame ran before Play, so the two times of each
        // pair must be equal.
        Assert.All(reader.reads, r => Assert.Equal(r.step, r.audio, 9));

        reader.reads.Clear();
        reader.seekTo = 20;
        host.Step(3, 1.0 / 30);
        var first = reader.reads[0];
        // The first read is the step that made the seek, at 20. A step 0.02 s later must read
        // 20.02, so the seek may not be lost or applied again within the frame.
        Assert.All(reader.reads, r => Assert.Equal(20 + (r.step - first.step), r.audio, 6));
        // After the frame the source reads at the frame's time, which can lie past the last fixed
        // step, so the distance is taken from the host's clock.
        Assert.Equal(20 + (host.TimeState.time - first.step), source.timeAsDouble, 6);

        // Paused, a seek in an early step lands where it was set: nothing plays on to the frame's end.
        source.Pause();
        reader.seekTo = 30;
        host.Step(1, 1.0 / 30);
        Assert.Equal(30, source.timeAsDouble, 9);
    }

    /// <summary>A source playing on a device the test moves by hand, read by a script in each fixed step.</summary>
    private static (AudioSource source, StepReader reader, FakeVoice voice) ReadInSteps(GameHost host)
    {
        var device = new FakeDevice();
        host.Audio.UseBackend(device);
        var go = new GameObject("music");
        var source = go.AddComponent<AudioSource>();
        source.clip = Clip;
        var reader = go.AddComponent<StepReader>();
        reader.source = source;
        source.Play();
        return (source, reader, device.voices[0]);
    }

    [Fact]
    public void AStepReadsTheSongOnTheLineBetweenTheLastFramesReadingAndThisOnesAndNeverBack()
    {
        using var host = TestHost.Create();
        var (source, reader, voice) = ReadInSteps(host);
        // A device running 10 % slow: the song as read moves less than the clock from frame to frame,
        // so a step between two readings is not where the clock alone would put it.
        const double frame = 1.0 / 30;
        var frames = new List<(double at, double read)>();
        for (var i = 0; i < 60; i++)
        {
            reader.reads.Clear();
            var from = frames.Count > 0 ? frames[^1] : default;
            // Set before the frame runs, to what the slow device will report at that frame's end:
            // nine tenths of the clock time reached by then.
            voice.position = 0.9 * (host.TimeState.unscaledTime + frame);
            host.Step(1, frame);
            var to = (at: host.TimeState.unscaledTime, read: source.timeAsDouble);
            frames.Add(to);
            // The first two frames only build up readings; from the third on, both ends of the
            // line are known.
            if (i < 2) continue;
            // Keeps the test meaningful: the song moves about 30 ms in a frame of 33.3 ms, so
            // steps that simply followed the clock would miss the line checked below.
            Assert.True(to.read - from.read < frame - 0.001);
            var last = from.read;
            foreach (var (step, audio) in reader.reads)
            {
                // The step's share of the frame's time is its share of the song's movement: a step
                // halfway between the two frames must read halfway between their two readings.
                Assert.Equal(from.read + (to.read - from.read) * (step - from.at) / (to.at - from.at), audio, 9);
                Assert.True(audio >= last);
                last = audio;
            }
        }
    }

    [Fact]
    public void BetweenTheFramesReadingsStepsInterpolateAndNeverGoBack()
    {
        using var host = TestHost.Create();
        var (source, reader, voice) = ReadInSteps(host);
        host.Step(1, 0.04);
        reader.reads.Clear();
        // The device reports 1.00 at one frame's end and 1.04 at the next: steps in between lie on the line.
        voice.position = 1.0;
        host.Step(1, 0.04);
        voice.position = 1.04;
        host.Step(1, 0.04);
        var (step, audio) = reader.reads[^1];
        // The frame began 0.04 s ago at a reading of 1.0, and both song and clock move 0.04 s in
        // it, so a step 0.02 s in reads 1.02.
        Assert.Equal(1.0 + (step - (host.TimeState.time - 0.04)), audio, 6);
        // A report behind the last reads holds where the steps already were.
        var last = source.timeAsDouble;
        // The device now reports 30 ms less than its previous 1.04. The two 0.02 s steps of this
        // frame must not follow it back; the 1e-9 only allows for rounding.
        voice.position = 1.01;
        host.Step(1, 0.04);
        Assert.All(reader.reads.TakeLast(2), r => Assert.True(r.audio >= last - 1e-9));
    }

    [Fact]
    public void VolumeAndMuteReachTheSoundAndUnmutingBringsTheVolumeBack()
    {
        using var host = TestHost.Create();
        var device = new StepDevice(() => host.TimeState.unscaledTime);
        host.Audio.UseBackend(device);
        var source = new GameObject("music").AddComponent<AudioSource>();
        // No sound exists yet, so the source has to remember the volume and hand it over once
        // there is one.
        source.volume = 0.5f; // before there is anything to play
        source.clip = Clip;
        source.Play();
        var voice = device.voices[0];
        Assert.Equal(0.5f, voice.volume);
        source.mute = true;
        Assert.Equal(0f, voice.volume);
        // The sound stays at 0 while the source keeps the new value: unmuting gives 0.8, not the
        // 0.5 from before the mute.
        source.volume = 0.8f; // a change while muted stays silent
        Assert.Equal(0f, voice.volume);
        source.mute = false;
        Assert.Equal(0.8f, voice.volume);
        // Volumes outside 0 to 1 are brought to the nearer end before they reach the sound.
        source.volume = 2;
        Assert.Equal(1f, voice.volume);
        source.volume = -1;
        Assert.Equal(0f, voice.volume);
    }

    [Fact]
    public void LoopingReachesTheSoundWhetherSetBeforeOrWhilePlaying()
    {
        using var host = TestHost.Create();
        var device = new StepDevice(() => host.TimeState.unscaledTime);
        host.Audio.UseBackend(device);
        var source = new GameObject("music").AddComponent<AudioSource>();
        source.clip = Clip;
        source.loop = true;
        source.Play();
        Assert.True(device.voices[0].loop);
        source.loop = false;
        Assert.False(device.voices[0].loop);
        source.loop = true;
        Assert.True(device.voices[0].loop);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AClipEndsAtItsLengthOrALoopStartsOverAndReadsFromTheTop(bool loop)
    {
        using var host = TestHost.Create(); // without a device: the clip plays on the clock
        var source = new GameObject("click").AddComponent<AudioSource>();
        source.clip = new AudioClip("click", 0.5f);
        source.loop = loop;
        source.Play();
        host.Step(27); // 0.45 s
        Assert.True(source.isPlaying);
        Assert.Equal(0.45, source.timeAsDouble, 6);
        host.Step(12); // 0.65 s
        Assert.Equal(loop, source.isPlaying);
        // At 0.65 s a loop of 0.5 s is 0.15 s into its second round; without looping the source
        // has stopped and reads 0.
        Assert.Equal(loop ? 0.15 : 0, source.timeAsDouble, 6);
    }

    /// <summary>
    /// Makes 31.8 frames of 1/60 s, so the loop first starts over inside a frame and not at its
    /// edge. It also falls between the fixed steps at 0.52 and 0.54 s.
    /// </summary>
    private const float Loop = 0.53f;

    [Fact]
    public void EveryStepOfALoopReadsWithinAFrameOfWhereTheLoopIsAcrossItsStartingOver()
    {
        using var host = TestHost.Create();
        var go = new GameObject("click");
        var source = go.AddComponent<AudioSource>();
        source.clip = new AudioClip("click", Loop);
        source.loop = true;
        var reader = go.AddComponent<StepReader>();
        reader.source = source;
        source.Play();
        host.Step(75); // 1.25 s: two loops over, neither on a step
        Assert.All(reader.reads, r =>
        {
            // Distance is measured around the loop, so either side of the restart counts as near.
            // A read of 0.525 when the loop is at 0.005 is off by 0.52 directly but only 0.01
            // across the seam, which is within a frame.
            var off = Math.Abs(r.audio - r.step % Loop);
            Assert.True(Math.Min(off, Loop - off) <= 1.0 / 60 + 1e-9, $"{r.audio} at {r.step}");
        });
    }

    [Fact]
    public void WithoutADeviceAPauseNearTheEndHoldsHoweverLongItLasts()
    {
        using var host = TestHost.Create();
        var source = new GameObject("music").AddComponent<AudioSource>();
        source.clip = new AudioClip("song", 1);
        source.Play();
        host.Step(54); // 0.9 s
        source.Pause();
        // These 30 frames last 0.5 s, well past the 0.1 s left of the clip, so a pause that let
        // the clock count would reach the end.
        for (var i = 0; i < 30; i++)
        {
            host.Step();
            Assert.False(source.isPlaying);
        }
        source.UnPause();
        // Three frames add 0.05 s to the 0.9 s held by the pause. Had the clip ended meanwhile, it
        // would not be playing at 0.95.
        host.Step(3);
        Assert.True(source.isPlaying);
        Assert.Equal(0.95, source.timeAsDouble, 6);
    }

    [Fact]
    public void AClipTheDeviceCannotOpenPlaysSilentlyOnTheClockAndSaysSo()
    {
        using var host = TestHost.Create();
        // StepDevice throws this exception from CreateVoice, so no voice is ever made. Play must
        // absorb it, let the clip run on the clock and log both the clip's name and the reason.
        var device = new StepDevice(() => host.TimeState.unscaledTime) { fails = c => new IOException("bad header") };
        host.Audio.UseBackend(device);
        var source = new GameObject("music").AddComponent<AudioSource>();
        source.clip = Clip;
        source.Play();
        host.Step(60);
        Assert.True(source.isPlaying);
        Assert.Equal(1.0, source.timeAsDouble, 6);
        Assert.Contains(host.Log.Lines, l => l.Contains("Cannot play 'song'") && l.Contains("bad header"));
    }

    [Fact]
    public void ADestroyedSourceIsNotKeptByTheSoundSystem()
    {
        using var host = TestHost.Create();
        var gone = PlayAndDestroy(host);
        host.Step();
        // The second collection takes what only waited for a finalizer in the first. The host
        // stays alive until the test ends, so anything its sound system still held would keep the
        // source alive too.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive);
    }

    /// <summary>
    /// Not inlined, so the locals that refer to the source end with this method and cannot keep it
    /// alive in the caller; only the weak reference gets out.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference PlayAndDestroy(GameHost host)
    {
        var go = new GameObject("music");
        var source = go.AddComponent<AudioSource>();
        source.clip = Clip;
        source.Play();
        host.Step();
        EngineObject.Destroy(go);
        return new WeakReference(source);
    }
}
