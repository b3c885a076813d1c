/*
 * Plays songs built from listed onsets in a full game scene, frame by frame, and checks when the
 * scheduler consumes an onset, whether that launches a drop, in which lane and with what flight
 * time. Run starts a song, steps it and returns a Journal; tests that need one exact moment set
 * the scheduler's clock and indices by hand and call SpawnBalls themselves. The song clock is
 * sched.currentTime, the host's time less timeAtStart, so lowering timeAtStart moves the clock
 * forward. Consuming and launching are separate here: onsetsId counts consumed onsets,
 * numberOfSpawnedPaints the drops.
 */
using Canvasbeat.Engine;
using Canvasbeat.Game.Play;
using Canvasbeat.Game.Tests.Scenes;

namespace Canvasbeat.Game.Tests.Play;

public class RhytmizationManagerTests
{
    /// <summary>
    /// Length of a fixed step in seconds, used as tolerance: an onset is taken by the first step at
    /// or after its time, so the clock may read up to this much more.
    /// </summary>
    private const double Step = 0.02;

    /// <summary>Song-clock times at which onsets were consumed, and whether each launched a drop.</summary>
    private sealed class Journal
    {
        /// <summary>
        /// Filled in onset order with one entry per consumed onset, so the list index equals the
        /// onset index.
        /// </summary>
        public readonly List<(int onset, float clock, bool launched)> Consumed = new();
        /// <summary>The note of each launched drop, read from its starting lane.</summary>
        public readonly List<float> Lanes = new();
    }

    /// <summary>Runs the song, noting after every frame which onsets were consumed and whether they launched.</summary>
    private static Journal Run(GameSceneFixture s, string title, double seconds, Action<float>? atClock = null)
    {
        var journal = new Journal();
        s.Start(title);
        var sched = s.Scheduler;
        var seenOnsets = 0;
        var seenDrops = 0;
        // Rounded, not truncated, so that a quotient just under a whole number keeps its last
        // frame: 1.3 s at 1/60 s gives 78 frames.
        var frames = (int)Math.Round(seconds / GameSceneFixture.Frame);
        for (var i = 0; i < frames; i++)
        {
            s.Step();
            atClock?.Invoke(sched.currentTime);
            // With 1/60 s frames and 0.02 s fixed steps a frame holds at most one step.
            if (sched.onsetsId > seenOnsets)
            {
                // Two onsets taken in one frame would share a single launched flag, so the run
                // fails here instead of recording a wrong pairing.
                Assert.Equal(seenOnsets + 1, sched.onsetsId);
                var launched = s.Spawner.numberOfSpawnedPaints > seenDrops;
                // Turns the start position back into a note: lanes lie 0.3 apart and note 6 sits
                // at the parent's own x, so a drop 1.5 to the left gives -5 + 6 = 1. Rounding
                // removes float error.
                if (launched)
                    journal.Lanes.Add(MathF.Round((s.Drops[^1].movingLogic!.startingPosition.X - s.Spawner.paintDropsParent!.position.X) / 0.3f + 6));
                journal.Consumed.Add((seenOnsets, sched.currentTime, launched));
                seenOnsets = sched.onsetsId;
                seenDrops = s.Spawner.numberOfSpawnedPaints;
            }
        }
        Assert.Empty(s.Host.Exceptions);
        return journal;
    }

    /// <summary>
    /// The flight shrinks by however late the step was: taken at 1.01 s it is 2.29 s, so the drop
    /// still lands at 3.3 s on the clock.
    /// </summary>
    [Fact]
    public void AFirstOnsetAtOneSecondLaunchesBeforeTheMusicWithTheFlightToItsOnset()
    {
        using var s = GameSceneFixture.WithSongs(FixtureSongs.Evenly("Song", 1, 1.0f, 1));
        var j = Run(s, "Song", 1.3);
        var (_, clock, launched) = j.Consumed.Single();
        Assert.True(launched);
        Assert.InRange(clock, 1.0, 1.0 + Step);
        // 2.3 s from the onset's own moment on the clock, not from the step that took it.
        Assert.Equal(2.3 - (clock - 1.0), s.Drops.Single().movingLogic!.flightTime, 5);
        Assert.False(s.Music.delayedAudioSource!.isPlaying);
        Assert.Equal(0, s.Music.delayedAudioSource.time);
    }

    /// <summary>
    /// Clock and audio are made to disagree. Counted from the clock the flight would be 2.3 - 0.01
    /// = 2.29 s, counted from the audio it is 4.78 - 2.5 = 2.28 s; comparing to four places tells
    /// them apart.
    /// </summary>
    [Fact]
    public void WithTheAudioPlayingTheFlightIsTheTimeTheAudioStillNeeds()
    {
        using var s = GameSceneFixture.WithSongs(FixtureSongs.Make("Song", [(1f, 1f), (4.78f, 1f)]));
        s.Start("Song");
        s.StepSeconds(0.5);
        var sched = s.Scheduler;
        // Audio at 2.5 s while the clock reads 4.79 s.
        sched.onsetsId = 1;
        // Sets the clock to 4.79 s, just past the second onset; the index above already skips the
        // first.
        sched.timeAtStart = (float)s.Host.TimeState.time - 4.79f;
        var audio = s.Music.delayedAudioSource!;
        audio.Play();
        audio.time = 2.5f;
        sched.SpawnBalls();
        // The onset lies 2.28 s of audio ahead, although the step took it at 4.79 s.
        Assert.Equal(2.28f, s.Drops.Single().movingLogic!.flightTime, 4);
    }

    /// <summary>
    /// Spacing counts from the last consumed onset, launched or not. The one at 3.12 s lies 0.12 s
    /// after the last launch but only 0.07 s after the silent one at 3.05 s, so it launches nothing
    /// either.
    /// </summary>
    [Fact]
    public void OnsetsCloserThanATenthToThePreviousConsumedOneLaunchNothing()
    {
        using var s = GameSceneFixture.WithSongs(FixtureSongs.Make("Song", [(3f, 1f), (3.05f, 1f), (3.12f, 1f), (3.4f, 1f), (4f, 1f), (4f, 1f)]));
        var j = Run(s, "Song", 4.5);
        Assert.Equal([true, false, false, true, true, false], j.Consumed.Select(c => c.launched));
        // The progress bar's maximum counts every onset, also those that launched nothing.
        Assert.Equal(6, s.Scheduler.GetSongDateLenght());
        // Equal time stamps are consumed on successive steps.
        Assert.Equal(Step, j.Consumed[5].clock - j.Consumed[4].clock, 4);
    }

    /// <summary>
    /// The first onset leaves the window at 3.5 s and the second at 4.0 s. So 0.35 at 3.7 s is held
    /// against half of 0.6, which is 0.3, and passes; later the bar is half of 0.675, which is
    /// 0.3375, so 0.3 fails and 0.34 passes.
    /// </summary>
    [Fact]
    public void AnOnsetNeedsTheThresholdTimesTheMeanOfTheLast2_5Seconds()
    {
        // The average is refreshed as each onset leaves the 2.5 s window: the mean of (0.2, 1) when the first
        // leaves, then of (1, 0.35) when the second does; the threshold is half of it.
        using var s = GameSceneFixture.WithSongs(FixtureSongs.Make("Song", [(1f, 0.2f), (1.5f, 1f), (3.7f, 0.35f), (4.3f, 0.3f), (4.6f, 0.34f)]));
        var averages = new List<float>();
        // Records the average only when it changes, so entry 0 is the value after the first frame
        // and entries 1 and 2 are the two refreshes.
        var j = Run(s, "Song", 4.8, _ => { if (averages.Count == 0 || averages[^1] != s.Scheduler.averageStrength) averages.Add(s.Scheduler.averageStrength); });
        Assert.Equal(0.5f, s.Scheduler.strengthThreshold);
        Assert.Equal([true, true, true, false, true], j.Consumed.Select(c => c.launched));
        Assert.Equal(0.6f, averages[1], 4);
        Assert.Equal(0.675f, averages[2], 4);
    }

    [Fact]
    public void WithAnAverageOfZeroEveryOnsetPassesTheStrengthTest()
    {
        using var s = GameSceneFixture.WithSongs(FixtureSongs.Evenly("Song", 8, 1, 0.4f, strength: 0));
        var j = Run(s, "Song", 5);
        Assert.Equal(8, j.Consumed.Count(c => c.launched));
        Assert.Equal(0, s.Scheduler.averageStrength);
    }

    /// <summary>
    /// An unpaused run of the same song supplies the reference: despite ten seconds of pause, the
    /// second onset must be taken at the same clock reading.
    /// </summary>
    [Fact]
    public void APauseIsCutOutOfTheSongClock()
    {
        var song = FixtureSongs.Evenly("Song", 2, 1, 2);
        using var plain = GameSceneFixture.WithSongs(song);
        var without = Run(plain, "Song", 3.5);

        using var s = GameSceneFixture.WithSongs(song);
        s.Start("Song");
        s.StepSeconds(1.5);
        var sched = s.Scheduler;
        sched.PauseSpawner();
        var clockAtPause = sched.currentTime;
        s.StepSeconds(10);
        Assert.Equal(clockAtPause, sched.currentTime);
        Assert.Equal(1, sched.onsetsId);
        sched.UnpauseSpawner();
        s.Step();
        Assert.InRange(sched.currentTime - clockAtPause, 0, 2 * Step);
        s.Host.StepUntil(() => sched.onsetsId == 2, 3);
        Assert.Equal(without.Consumed[1].clock, sched.currentTime, 3);
    }

    /// <summary>
    /// Fifteen seconds reach well past the last onset at 3 s plus the 8 s finish delay, so a finish
    /// that recording failed to hold back would show.
    /// </summary>
    [Fact]
    public void RecordingRunsTheClockButConsumesAndFinishesNothing()
    {
        using var s = GameSceneFixture.WithSongs(FixtureSongs.Evenly("Song", 3, 1, 1));
        s.Scheduler.recording = true;
        Run(s, "Song", 15);
        Assert.InRange(s.Scheduler.currentTime, 14.8, 15);
        Assert.Equal(0, s.Scheduler.onsetsId);
        Assert.Equal(0, s.Spawner.numberOfSpawnedPaints);
        Assert.Equal(0, s.GameState.finishCalls);
        Assert.True(s.Canvas.rawImage!.enabled);
    }

    [Fact]
    public void ASongWithoutOnsetsGoesStraightToTheEnding()
    {
        using var s = GameSceneFixture.WithSongs(FixtureSongs.Make("Empty", []));
        s.Start("Empty");
        s.Host.StepUntil(() => s.Scheduler.initialized, 1);
        s.Step(2);
        Assert.False(s.Canvas.rawImage!.enabled);
        Assert.Equal(8, s.Scheduler.finishTime);
        s.StepSeconds(7.9);
        Assert.Equal(0, s.GameState.finishCalls);
        s.StepSeconds(0.2);
        // The finish may be called again on later frames; 0.2 s holds twelve frames, which gives
        // the upper bound.
        Assert.InRange(s.GameState.finishCalls, 1, 12);
        Assert.Equal(0, s.Spawner.numberOfSpawnedPaints);
        Assert.Equal(0, s.Scheduler.GetSongDateLenght());
    }

    /// <summary>
    /// Chroma features are taken by onset count, not by time: at 1 s the feature of 0.5 s is
    /// already due, yet the first onset still gets note 1. The index then stops at 2, the track's
    /// length.
    /// </summary>
    [Fact]
    public void TheLaneFollowsTheChromaTrackOneFeaturePerOnsetAndKeepsTheLastNotePastItsEnd()
    {
        using var s = GameSceneFixture.WithSongs(FixtureSongs.Make("Song", [(1f, 1f), (2f, 1f), (3f, 1f), (4f, 1f)], chromas: [(0f, 1), (0.5f, 9)]));
        var j = Run(s, "Song", 4.3);
        Assert.Equal([1f, 9f, 9f, 9f], j.Lanes);
        Assert.Equal(2, s.Scheduler.chromasId);
    }

    [Fact]
    public void WithoutAChromaTrackDropsComeInTheMiddleLane()
    {
        var song = FixtureSongs.Make("Song", [(1f, 1f)]);
        song.chromas = new FeatureTrack<ChromaFeature>();
        using var s = GameSceneFixture.WithSongs(song);
        Run(s, "Song", 1.3);
        Assert.Equal(s.Spawner.paintDropsParent!.position.X, s.Drops.Single().movingLogic!.startingPosition.X, 4);
    }

    [Fact]
    public void TheSongStartResetsOnlyTheOnsetAndChromaIndices()
    {
        var song = FixtureSongs.Make("Song", [(50f, 1f)]);
        song.beats = new FeatureTrack<BeatFeature>([new(0, 120), new(0.5f, 120), new(1f, 120), new(1.5f, 120)]);
        using var s = GameSceneFixture.WithSongs(song);
        var sched = s.Scheduler;
        (sched.onsetsId, sched.chromasId, sched.beatsId, sched.segmentsId, sched.volumeId) = (3, 3, 2, 1, 1);
        sched.SetupSongTrack(song);
        Assert.Equal((0, 0, 2, 1, 1), (sched.onsetsId, sched.chromasId, sched.beatsId, sched.segmentsId, sched.volumeId));
        // Each other index advances by at most one feature per step, while its features are due.
        sched.timeAtStart -= 5;
        // The clock now stands near 5 s, so the beats at 1 s and 1.5 s are both due. Two calls
        // take them one by one, and the third finds none left.
        sched.SpawnBalls();
        Assert.Equal(3, sched.beatsId);
        sched.SpawnBalls();
        Assert.Equal(4, sched.beatsId);
        sched.SpawnBalls();
        Assert.Equal(4, sched.beatsId);
        Assert.Equal(1, sched.volumeId);
    }

    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.1001f, true)]
    public void ASecondDropNeedsMoreThanATenthAfterTheLastConsumedOnset(float sinceLast, bool launches)
    {
        using var s = GameSceneFixture.WithSongs(FixtureSongs.Make("Song", [(0f, 1f), (50f, 1f)]));
        var sched = s.Scheduler;
        sched.SetupSongTrack(sched.musicManager!.GetSongDataBySongTitle("Song"));
        // The clock reads exactly 0 on this call, so the spacing is exactly what the table says.
        sched.timeAtStart = Time.time;
        // Puts the last consumed onset just before zero: a gap of exactly 0.1 s is still too
        // short, 0.1001 s is enough. The onset is consumed in both cases.
        sched.lastSavedSpawnTime = -sinceLast;
        sched.SpawnBalls();
        Assert.Equal(1, sched.onsetsId);
        Assert.Equal(launches ? 1 : 0, s.Spawner.numberOfSpawnedPaints);
    }

    [Theory]
    [InlineData(5f, true)]
    [InlineData(1f, false)]
    public void TheAudioIsPulledIntoStepWithTheClockOnlyUntilTheFirstOnsetIsConsumed(float firstOnset, bool pulled)
    {
        using var s = GameSceneFixture.WithSongs(FixtureSongs.Make("Song", [(firstOnset, 1f), (30f, 1f)]));
        s.Start("Song");
        var audio = s.Music.delayedAudioSource!;
        s.Host.StepUntil(() => audio.isPlaying, 3);
        s.StepSeconds(0.7);
        Assert.Equal(firstOnset < 3 ? 1 : 0, s.Scheduler.onsetsId);
        // The stream falls half a second behind.
        audio.time -= 0.5f;
        // Three frames last 0.05 s and so contain at least two fixed steps, enough for the
        // scheduler to correct the audio if it is going to.
        s.Step(3);
        var inStep = s.Scheduler.currentTime - RhytmizationManager.AudioLead;
        if (pulled) Assert.Equal(inStep, audio.time, 2);
        else Assert.Equal(inStep - 0.5f, audio.time, 2);
    }
}
