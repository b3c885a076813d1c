/*
 * Checks how MusicManager picks a song, prepares the scene for it and keeps the audio in step with
 * the scheduler's clock. GameSceneFixture builds the scene from songs made in code, and the tests
 * advance its host in frames instead of waiting in real time. The timeline they rely on is this:
 * the clock starts 0.1 s after Start, and the audio starts when the clock reads 2.3, less any
 * output latency. Times are therefore checked to within about one frame.
 */
using Canvasbeat.Engine;
using Canvasbeat.Game.Tests.Scenes;

namespace Canvasbeat.Game.Tests.Play;

public class MusicManagerTests
{
    [Fact]
    public void TheLastAssetWithTheTitleIsUsedAndAnUnknownTitleGivesTheFirst()
    {
        var a = FixtureSongs.Evenly("Alpha", 1, 1, 1);
        var b1 = FixtureSongs.Evenly("Beta", 1, 1, 1);
        var b2 = FixtureSongs.Evenly("Beta", 1, 1, 1);
        using var s = GameSceneFixture.WithSongs(a, b1, b2);
        Assert.Same(b2, s.Music.GetSongDataBySongTitle("Beta"));
        // Titles are compared with case, so "beta" matches neither Beta and falls back to the
        // first song.
        Assert.Same(a, s.Music.GetSongDataBySongTitle("beta"));
        Assert.Same(a, s.Music.GetSongDataBySongTitle("Gamma"));
        Assert.Equal(3, s.Music.GetSongsLength());
        // A title that matches nothing is said, naming it; a match is not.
        Assert.Equal(["No song is titled \"beta\"; \"Alpha\" plays instead.", "No song is titled \"Gamma\"; \"Alpha\" plays instead."],
            s.Host.Log.Lines.Where(l => l.Level == Canvasbeat.Engine.Logging.LogLevel.Warning && l.Text.StartsWith("No song")).Select(l => l.Text));
    }

    [Fact]
    public void PreparingASongBlanksTheCanvasRemovesDropsAndPutsItsPictureAndClipInPlace()
    {
        var a = FixtureSongs.Evenly("Alpha", 3, 1, 0.5f);
        var b = FixtureSongs.Evenly("Beta", 3, 1, 0.5f);
        using var s = GameSceneFixture.WithSongs(a, b);
        s.Start("Alpha");
        // Onsets lie at 1, 1.5 and 2 s, so by now there are drops for the next song to clear.
        s.StepSeconds(1.6);
        Assert.NotEmpty(s.Drops);
        // Paints a patch first; otherwise the check for a blank canvas below would pass without
        // any clearing.
        s.Canvas.DrawTheImageOfTargetTextureAndAtTargetPosition(new(100, 100));

        s.Music.UpdateSongDatas(b);
        s.Step();
        Assert.Same(b, s.Music.songsData);
        Assert.Empty(s.Drops);
        Assert.Equal(0, s.TransparentCoverPixels());
        Assert.Equal(0, PaintOnCanvas.splashId);
        Assert.Same(b.texture!.texture, s.Music.paintingImage!.material.mainTexture);
        Assert.Same(b.audioClip, s.Music.delayedAudioSource!.clip);
        Assert.Empty(s.Host.Exceptions);
    }

    [Fact]
    public void TheClockStartsATenthAfterTheStartAndTheAudioWhenTheClockReads2_3()
    {
        using var s = GameSceneFixture.WithSongs(FixtureSongs.Evenly("Alpha", 1, 30, 1));
        var startedAt = s.Host.TimeState.time;
        s.Start("Alpha");
        s.Host.StepUntil(() => s.Scheduler.initialized, 1);
        var clockStart = s.Host.TimeState.time;
        // The delay can end only on a frame, so the clock may start up to one frame late.
        Assert.InRange(clockStart - startedAt, 0.1, 0.1 + GameSceneFixture.Frame + 1e-9);
        Assert.Equal(clockStart, s.Scheduler.timeAtStart, 4);
        Assert.False(s.Music.delayedAudioSource!.isPlaying);

        s.Host.StepUntil(() => s.Music.delayedAudioSource.isPlaying, 3);
        Assert.True(s.Music.musicStart);
        var clock = s.Host.TimeState.time - s.Scheduler.timeAtStart;
        Assert.InRange(clock, 2.3 - 1e-4, 2.3 + GameSceneFixture.Frame + 1e-4);
        // The position is still 0 in the frame where playing begins.
        Assert.Equal(0, s.Music.delayedAudioSource.time, 3);
    }

    [Fact]
    public void WithALatencyTheAudioStartsThatMuchEarlySoItIsHeardInStepWithTheClock()
    {
        using var s = GameSceneFixture.WithSongs(FixtureSongs.Evenly("Alpha", 1, 0.5f, 1));
        // Set before Start so that the start time takes it into account: 2.3 - 0.1 = 2.2 on the
        // clock.
        s.Host.Audio.OutputLatency = 0.1;
        s.Start("Alpha");
        s.Host.StepUntil(() => s.Music.delayedAudioSource!.isPlaying, 3);
        var clock = s.Host.TimeState.time - s.Scheduler.timeAtStart;
        Assert.InRange(clock, 2.2 - 1e-4, 2.2 + GameSceneFixture.Frame + 1e-4);
        s.StepSeconds(1);
        clock = s.Host.TimeState.time - s.Scheduler.timeAtStart;
        // The reported position is what is heard, not what has been sent. One second after
        // starting at 2.2 the clock reads about 3.2 and the position about 0.9, which is 3.2 -
        // 2.3.
        Assert.Equal(clock - 2.3, s.Music.delayedAudioSource!.time, 3);
    }

    [Fact]
    public void PauseAndResumeDoNothingDuringTheLeadInAndKeepThePositionAfterIt()
    {
        // The first onset comes early, so the scheduler has stopped pulling the audio into step.
        using var s = GameSceneFixture.WithSongs(FixtureSongs.Evenly("Alpha", 1, 0.5f, 1));
        // 7 is a marker: a pause during the lead-in must not overwrite it with a position.
        s.Music.musicPausedTime = 7;
        s.Start("Alpha");
        s.StepSeconds(1);
        s.Music.PauseMusic();
        Assert.False(s.Music.delayedAudioSource!.isPlaying);
        Assert.Equal(0, s.Music.delayedAudioSource.time);
        s.Music.UnpauseMusic();
        Assert.False(s.Music.delayedAudioSource.isPlaying);
        Assert.Equal(7, s.Music.musicPausedTime);
        // The pending start still plays the music.
        s.StepSeconds(1.5);
        var audio = s.Music.delayedAudioSource!;
        Assert.True(audio.isPlaying);

        s.StepSeconds(1);
        s.Music.PauseMusic();
        var pausedAt = s.Music.musicPausedTime;
        // The music starts about 2.4 s after Start and the pause comes at 3.5 s, so the position
        // is just under 1.1.
        Assert.InRange(pausedAt, 0.9, 1.1);
        Assert.False(audio.isPlaying);
        s.StepSeconds(3);
        // Three seconds pass while paused and the position must not move.
        Assert.Equal(pausedAt, audio.time, 4);
        s.Music.UnpauseMusic();
        Assert.Equal(pausedAt, audio.time, 4);
        s.StepSeconds(0.5);
        Assert.Equal(pausedAt + 0.5, audio.time, 2);
    }

    [Fact]
    public void AStartWhileTheTimeScaleIsZeroWaitsUntilItReturns()
    {
        using var s = GameSceneFixture.WithSongs(FixtureSongs.Evenly("Alpha", 1, 30, 1));
        // The start delay counts scaled time, so the five seconds stepped below add nothing to it.
        s.Host.TimeState.timeScale = 0;
        s.Start("Alpha");
        s.StepSeconds(5);
        Assert.False(s.Scheduler.initialized);
        Assert.False(s.Music.delayedAudioSource!.isPlaying);
        s.Host.TimeState.timeScale = 1;
        // 2.5 s covers the whole lead-in of 0.1 + 2.3 = 2.4 s.
        s.StepSeconds(2.5);
        Assert.True(s.Scheduler.initialized);
        Assert.True(s.Music.delayedAudioSource.isPlaying);
    }

    [Fact]
    public void ASceneWithoutSongsRefusesToStartWithALogLine()
    {
        using var s = GameSceneFixture.WithSongs();
        // With no songs there is no first one to fall back on, so the result is null.
        Assert.Null(s.Music.GetSongDataBySongTitle("Any"));
        s.Start("Any");
        s.StepSeconds(3);
        Assert.False(s.Scheduler.initialized);
        Assert.Contains(s.Host.Log.Lines, l => l.Contains("no song asset"));
        Assert.Empty(s.Host.Exceptions);
    }

    [Fact]
    public void StartingAgainWhileTheAudioPlaysStopsAndRewindsItBeforeTheDelayedStart()
    {
        using var s = GameSceneFixture.WithSongs(FixtureSongs.Evenly("Alpha", 1, 30, 1));
        s.Start("Alpha");
        var audio = s.Music.delayedAudioSource!;
        s.Host.StepUntil(() => audio.isPlaying, 3);
        s.StepSeconds(1);
        // Confirms that the audio has moved on, so that a later position of 0 proves a rewind.
        Assert.InRange(audio.time, 0.9f, 1.1f);

        s.Music.StartMusic();
        // Cleared by hand because it is still true from the first start; otherwise the next wait
        // would end at once.
        s.Scheduler.initialized = false;
        s.Host.StepUntil(() => s.Scheduler.initialized, 1);
        // The clock has only just restarted, so the audio must be silent and at 0 until the clock
        // reaches 2.3 again.
        Assert.False(audio.isPlaying);
        Assert.Equal(0, audio.time);
        s.Host.StepUntil(() => audio.isPlaying, 3);
        Assert.Equal(0, audio.time, 3);
        Assert.Empty(s.Host.Exceptions);
    }
}
