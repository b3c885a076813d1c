/*
 * Checks that an AudioSource keeps one steady song time through pause, resume, stop, seek, natural
 * end and change of clip, although the device under it reports in coarse blocks. Playing builds a
 * host, a source and a StepDevice that reads the host's unscaled time, so stepping the host moves
 * song and device together. The tests then work the transport, check the time read at once, and
 * step a known number of frames to check it again. The device's voices show whether playback kept,
 * moved or disposed the voice it had.
 */
using Canvasbeat.Engine.Audio;

namespace Canvasbeat.Engine.Tests.Audio;

/// <summary>Pausing, resuming, stopping, restarting and changing the clip of a source, on a device that reports in blocks.</summary>
public class TransportTests
{
    /// <summary>
    /// Longer than a frame (0.019 s against about 0.0167 s), so a frame can pass without a new
    /// block and the source has to bridge the gap itself.
    /// </summary>
    private const double Block = 0.019;
    private const double Frame = 1.0 / 60;

    /// <summary>
    /// The device goes in before the source plays, so that Play opens its voice there, as
    /// voices[0]. The caller owns the returned host and must dispose it. At 60 frames a second, 90
    /// frames put the song about 1.5 s in.
    /// </summary>
    private static (GameHost host, AudioSource source, StepDevice device) Playing(int frames, float length = 60)
    {
        var host = TestHost.Create();
        var device = new StepDevice(() => host.TimeState.unscaledTime, Block);
        host.Audio.UseBackend(device);
        var source = new GameObject("music").AddComponent<AudioSource>();
        source.clip = new AudioClip("song", length);
        source.Play();
        host.Step(frames);
        return (host, source, device);
    }

    /// <summary>Frame by frame the song moves on by the frame, give or take part of a device block, and never back.</summary>
    private static void AssertRunsOn(GameHost host, AudioSource source, int frames)
    {
        var last = source.timeAsDouble;
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            var now = source.timeAsDouble;
            // The bound is 0.0167 + 0.0095, about 0.0262 s a frame. It is measured from the
            // previous frame, so a single jump fails here even if the total comes out right.
            Assert.InRange(now - last, 0, Frame + Block / 2);
            last = now;
        }
    }

    /// <summary>
    /// 64 frames are 1.067 s, or 56.1 blocks, and 66 frames are 1.1 s, or 57.9 blocks, so the two
    /// counts fall at different points within a block.
    /// </summary>
    [Theory]
    [InlineData(64, "Play")] // the device's last block is ahead of the song as read
    [InlineData(64, "UnPause")]
    [InlineData(66, "Play")] // and behind it
    [InlineData(66, "UnPause")]
    public void APauseHoldsTheSongWhereItWasReadAndTheResumeGoesOnFromThere(int frames, string resume)
    {
        var (host, source, device) = Playing(frames);
        using var _ = host;
        var voice = device.voices[0];
        var held = source.timeAsDouble;
        // Guards the test itself: if block and song agreed within the tolerance, holding the wrong
        // one of the two would go unnoticed below.
        Assert.True(Math.Abs(voice.Position - held) > SeekTolerance, "the device's block and the song as read should differ here");
        source.Pause();
        Assert.False(source.isPlaying);
        // Compared without tolerance: the pause has to keep the time last read, not snap to the
        // device's block.
        Assert.Equal(held, source.timeAsDouble);
        host.Step(90);
        Assert.Equal(held, source.timeAsDouble);

        if (resume == "Play") source.Play();
        else source.UnPause();
        Assert.True(source.isPlaying);
        Assert.Equal(held, source.timeAsDouble);
        AssertRunsOn(host, source, 120);
        // Two seconds on, it is where the device's blocks put it, not the 1.5 s paused further.
        Assert.InRange(source.timeAsDouble - (held + 2), -Block, Block);
    }

    private const double SeekTolerance = AudioSource.SeekTolerance;

    [Theory]
    [InlineData(64)]
    [InlineData(66)]
    public void PlayingASourceThatIsPlayingAlreadyLeavesTheSongWhereItIs(int frames)
    {
        var (host, source, device) = Playing(frames);
        using var _ = host;
        var at = source.timeAsDouble;
        source.Play();
        Assert.Equal(at, source.timeAsDouble);
        AssertRunsOn(host, source, 60);
        // No seek may reach the voice, since a needless one could be heard even where the time
        // read stays right.
        Assert.Equal(0, device.voices[0].seeks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // stopped while paused
    public void AfterAStopTheSongReadsZeroAndPlaysFromTheTopHoweverLongItWasStopped(bool pausedFirst)
    {
        var (host, source, device) = Playing(90);
        using var _ = host;
        if (pausedFirst) source.Pause();
        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Equal(0, source.timeAsDouble);
        host.Step(120);
        Assert.Equal(0, source.timeAsDouble);

        source.Play();
        // Still the first voice: a stop keeps it, and playing again starts it over.
        Assert.True(device.voices[0].IsPlaying);
        Assert.Equal(0, source.timeAsDouble);
        AssertRunsOn(host, source, 60);
        // 60 frames are one second. The two seconds spent stopped must not be counted in.
        Assert.InRange(source.timeAsDouble - 1, -Block, Block);
    }

    /// <summary>
    /// The song is three seconds in by then, so these places lie well behind it. Zero is a place
    /// like the others, not a sign for "go on from here".
    /// </summary>
    [Theory]
    [InlineData(false, 0.5)]
    [InlineData(true, 0.5)] // from a pause
    [InlineData(false, 0)]
    public void PlayingFromAPlaceRestartsTheSongClockThere(bool pausedFirst, double from)
    {
        var (host, source, device) = Playing(180);
        using var _ = host;
        if (pausedFirst) source.Pause();
        source.PlayFrom(from);
        Assert.True(source.isPlaying);
        Assert.Equal(from, source.timeAsDouble, 9);
        AssertRunsOn(host, source, 60);
        Assert.InRange(source.timeAsDouble - (from + 1), -Block, Block);
        // The voice already open is moved; a second one would sound over it.
        Assert.Single(device.voices);
    }

    [Theory]
    [InlineData(-0.1)] // a step back smaller than a loop's wrap
    [InlineData(0.05)] // a step on smaller than the device's own jumps
    [InlineData(-2)]
    [InlineData(2)]
    public void ASeekWhilePlayingMovesTheSongClockAtOnceAndItRunsOnFromThere(double by)
    {
        var (host, source, _) = Playing(180);
        using var __ = host;
        var target = source.timeAsDouble + by;
        source.time = (float)target;
        // The time is set as a float, so the double target is rounded on the way in and the check
        // compares with the rounded value.
        Assert.Equal((float)target, source.timeAsDouble, 6);
        AssertRunsOn(host, source, 30);
        Assert.InRange(source.timeAsDouble - (target + 0.5), -Block, Block);
    }

    [Theory]
    [InlineData("Play")]
    [InlineData("UnPause")]
    [InlineData("PlayFrom")]
    public void ASongResumedAfterAPauseThatPlaysToItsEndReadsZeroAndPlaysAgainFromTheTop(string resume)
    {
        // One second of a two-second clip is played before the pause. After the resume one second
        // is left, so the 90 frames (1.5 s) below run past the end in all three cases.
        var (host, source, device) = Playing(60, length: 2);
        using var _ = host;
        source.Pause();
        host.Step(30);
        switch (resume)
        {
            case "Play": source.Play(); break;
            case "UnPause": source.UnPause(); break;
            case "PlayFrom": source.PlayFrom(1); break;
        }
        host.Step(90);
        Assert.False(source.isPlaying);
        Assert.Equal(0, source.timeAsDouble);

        // The end has to clear the earlier pause too, or this would resume at the old place
        // instead of starting at zero.
        source.Play();
        Assert.True(source.isPlaying);
        AssertRunsOn(host, source, 30);
        Assert.InRange(source.timeAsDouble - 0.5, -Block, Block);
    }

    [Fact]
    public void ANewClipStopsAndFreesTheOldOneAndStartsFromTheTop()
    {
        var (host, source, device) = Playing(90);
        using var _ = host;
        var playing = source.clip;
        var at = source.timeAsDouble;
        source.clip = playing; // the same clip again changes nothing
        Assert.True(source.isPlaying);
        Assert.Equal(at, source.timeAsDouble);
        source.Pause();
        // The source is paused here, and that pause must not carry over to the new clip: it reads
        // zero and Play starts it from the top.
        source.clip = new AudioClip("next", 30);
        Assert.True(device.voices[0].disposed);
        Assert.False(source.isPlaying);
        Assert.Equal(0, source.timeAsDouble);

        source.Play();
        Assert.True(device.voices[^1].IsPlaying);
        // The new clip gets a voice of its own, as the old one was disposed with its clip.
        Assert.Equal(2, device.voices.Count);
        host.Step(30);
        Assert.InRange(source.timeAsDouble - 0.5, -Block, Block);
    }

    [Fact]
    public void PausingOrUnpausingASourceThatIsNotPlayingLeavesItAsItIs()
    {
        using var host = TestHost.Create();
        var source = new GameObject("music").AddComponent<AudioSource>();
        // Without a clip there is nothing to play, move or pause.
        source.time = 5;
        source.Play();
        source.PlayFrom(1);
        source.Pause();
        source.UnPause();
        source.Stop();
        host.Step();
        Assert.False(source.isPlaying);
        Assert.Equal(0, source.timeAsDouble);

        source.clip = new AudioClip("song", 60);
        // UnPause resumes only what a pause has held, so it starts neither a source never played
        // nor, further down, one that was stopped.
        source.UnPause();
        Assert.False(source.isPlaying);
        source.Play();
        host.Step(30);
        source.Stop();
        source.UnPause();
        host.Step(30);
        Assert.False(source.isPlaying);

        // A pause that did nothing is not waiting to be resumed: Play starts from the top.
        var device = new StepDevice(() => host.TimeState.unscaledTime);
        // The backend is changed before the next clip is set, so that clip's voice opens on this
        // device as voices[0].
        host.Audio.UseBackend(device);
        source.clip = new AudioClip("other", 60);
        source.time = 0;
        source.Pause();
        source.Play();
        Assert.True(device.voices[0].IsPlaying);
        host.Step(30);
        Assert.Equal(0.5, source.timeAsDouble, 6);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the original paused
    public void ACopyOfASourceIsSilentUntilPlayedAndKeepsAClockOfItsOwn(bool pausedFirst)
    {
        var (host, source, device) = Playing(120);
        using var _ = host;
        if (pausedFirst) source.Pause();
        var at = source.timeAsDouble;
        // The copy is made while the original is under way, so any playing state or clock copied
        // along would show in the next two checks.
        var copy = EngineObject.Instantiate(source.gameObject).GetComponent<AudioSource>()!;
        Assert.False(copy.isPlaying);
        Assert.Equal(0, copy.timeAsDouble);
        Assert.Equal(at, source.timeAsDouble);

        copy.Play();
        Assert.Equal(2, device.voices.Count);
        Assert.True(device.voices[1].IsPlaying);
        host.Step(30);
        Assert.InRange(copy.timeAsDouble - 0.5, -Block, Block);
        // The copy playing for half a second must not move the original: paused it stays at its
        // place, playing it is 30 frames further on.
        var expected = pausedFirst ? at : at + 0.5;
        Assert.InRange(source.timeAsDouble - expected, -Block, Block);
    }

    /// <summary>
    /// Pauses the source from inside the host's own callback, which comes during Step, and notes
    /// the time read right there. heldAt stays null if the callback never comes, and the test then
    /// fails on reading it.
    /// </summary>
    private sealed class FocusPause : MonoBehaviour
    {
        public AudioSource? source;
        public double? heldAt;
        private void OnApplicationPause(bool paused)
        {
            if (!paused) return;
            source!.Pause();
            heldAt = source.timeAsDouble;
        }
    }

    [Fact]
    public void APauseMadeAsTheWindowLosesFocusHoldsWhereTheSongIsInThatFrame()
    {
        // The focus change is told before the frame reads its sound, so the pause reads it itself.
        var host = TestHost.Create();
        using var _ = host;
        var source = new GameObject("music").AddComponent<AudioSource>();
        source.clip = new AudioClip("song", 60);
        var watcher = source.gameObject.AddComponent<FocusPause>();
        watcher.source = source;
        source.Play();
        host.Step(60);
        var before = source.timeAsDouble;
        host.Input.WindowFocused = false;
        host.Step();
        // The frame that tells of the lost focus still counts: the song is one frame past the last
        // reading, both inside the callback and after the step.
        Assert.Equal(before + Frame, watcher.heldAt!.Value, 6);
        Assert.Equal(before + Frame, source.timeAsDouble, 6);
    }
}
