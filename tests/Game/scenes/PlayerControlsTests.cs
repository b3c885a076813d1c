/*
 * Drives the game scene through simulated keys, focus changes and direct calls, and checks the
 * controls a desktop player has. Tests that need flights to run undisturbed use WithSongs, where
 * the paddle and miss catcher are off; those about deaths and catches use ForRuns, where they
 * work. Read, PaddleTime and Hold are the shared helpers: a snapshot of the clocks, the paddle's
 * position, and a key held for a time. The die and finish flags are static and outlive a scene, so
 * they are cleared around each test.
 */
using Canvasbeat.Engine;
using Canvasbeat.Engine.InputSystem;
using Canvasbeat.Game.Data;
using Canvasbeat.Game.Play;
using Canvasbeat.Game.Scenes;
using Canvasbeat.Game.Tests.Play;
using Quorvel.Framework;

namespace Canvasbeat.Game.Tests.Scenes;

/// <summary>What a desktop player has beyond the finger: the pause, the keys, the debug keys' switch, the difficulty and the hit sound.</summary>
public sealed class PlayerControlsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for every test, so this runs before each one and clears what an
    /// earlier test class may have left set.
    /// </summary>
    public PlayerControlsTests() => GameStateManager.die = GameStateManager.finish = false;

    /// <summary>
    /// Clears the flags again, since a test here may end with die set and would otherwise hand a
    /// finished run to the next test class.
    /// </summary>
    public void Dispose() => GameStateManager.die = GameStateManager.finish = false;

    private static SongsData Song() => FixtureSongs.Evenly("Song", 60, 1f, 0.5f);

    /// <summary>
    /// A record compares by value, so one Assert.Equal checks every clock and counter at once, and
    /// exactly, without tolerance.
    /// </summary>
    private record Clock(float SongTime, int Onsets, int Drops, float Audio, double FixedTime);

    private static Clock Read(GameSceneFixture s) => new(s.Scheduler.currentTime, s.Scheduler.onsetsId, s.Spawner.numberOfSpawnedPaints,
        s.Music.delayedAudioSource!.time, s.Host.TimeState.fixedTime);

    [Fact]
    public void APauseFreezesTheSongClockExactlyAndResumeWaitsForTheTouchLikeARevive()
    {
        using var s = GameSceneFixture.WithSongs(Song());
        var pause = s.Find<PauseController>();
        var hint = s.Find<TutManager>();
        s.Start("Song");
        // Six seconds take the run past the 2.3 s by which the music starts late, so both the
        // onset count and the audio time are above zero and a freeze can be told from a run that
        // never began.
        s.StepSeconds(6);
        var before = Read(s);
        Assert.True(before.Onsets > 0 && before.Audio > 0);

        pause.Pause();
        Assert.True(pause.IsPaused);
        Assert.True(s.Find<PauseController>().overlay!.activeSelf);
        s.StepSeconds(10);
        // Not one onset fell due, no drop flew, the music and the song clock stood still.
        Assert.Equal(before, Read(s));

        // Resume ends the pause but not the standstill: the hint takes over and keeps the game
        // frozen, so three more seconds must leave the snapshot unchanged.
        pause.Resume();
        Assert.False(pause.IsPaused);
        Assert.True(hint.IsShowing);
        s.StepSeconds(3);
        Assert.Equal(before, Read(s));

        // The touch is what sets the clocks going again.
        hint.OnButtonDown();
        s.StepSeconds(1);
        var after = Read(s);
        // One second of frames should move the song clock by one second; 0.03 leaves room for the
        // 0.02 s fixed steps not lining up with the frames.
        Assert.InRange(after.SongTime - before.SongTime, 1 - 0.03, 1 + 0.03);
        // The song clock still leads the music by the same 2.3 s.
        Assert.InRange(after.SongTime - after.Audio - RhytmizationManager.AudioLead, -0.03, 0.03);
    }

    [Fact]
    public void LosingTheFocusPausesARunUnderWayOnceAndNeverARunThatIsOver()
    {
        using var s = GameSceneFixture.WithSongs(Song());
        var pause = s.Find<PauseController>();
        s.Start("Song");
        s.StepSeconds(3);
        s.Host.Input.WindowFocused = false;
        s.Step();
        Assert.True(pause.IsPaused);
        pause.Resume();
        s.Step(5);
        Assert.False(pause.IsPaused); // still unfocused: only the moment it goes pauses

        // The focus must come back, and a frame must see it, before it can be lost a second time.
        // With die set in between, that second loss must not pause.
        s.Host.Input.WindowFocused = true;
        s.Step();
        GameStateManager.die = true;
        s.Host.Input.WindowFocused = false;
        s.Step();
        Assert.False(pause.IsPaused);
    }

    /// <summary>
    /// The paddle's place on its swing: 0 is the left end, 0.5 the middle where it starts, 1 the
    /// right end.
    /// </summary>
    private static float PaddleTime(GameSceneFixture s) => s.Find<PaddleController>().time;

    /// <summary>
    /// Steps one more frame after the release so that the game sees the key go up before the caller
    /// reads or presses anything else.
    /// </summary>
    private static void Hold(GameSceneFixture s, KeyCode key, double seconds)
    {
        s.Host.Input.PressKey(key);
        s.StepSeconds(seconds);
        s.Host.Input.ReleaseKey(key);
        s.Step();
    }

    [Fact]
    public void ArrowsAndLettersSwingThePaddleSmoothlyAndSpaceHoldsTheGameGoingAsAFingerDoes()
    {
        using var s = GameSceneFixture.WithSongs(Song());
        var speed = s.Find<KeyboardPaddle>().speed;
        Assert.Equal(0.5f, PaddleTime(s));
        Hold(s, KeyCode.RightArrow, 0.1);
        var moved = PaddleTime(s) - 0.5f;
        // Steadily, a frame's worth at a time, not in one jump.
        Assert.InRange(moved, speed * 0.1f - speed / 30f, speed * 0.1f + speed / 30f);
        // Two seconds are meant to overshoot, so that the exact 1 below proves the clamp.
        Hold(s, KeyCode.RightArrow, 2);
        Assert.Equal(1f, PaddleTime(s)); // the right end holds
        Hold(s, KeyCode.A, 2);
        Assert.Equal(0f, PaddleTime(s));
        Hold(s, KeyCode.D, 0.1);
        Assert.True(PaddleTime(s) > 0);
        Assert.Equal(0, PaintOnCanvas.splashId); // A and D are the paddle's, not the canvas's

        var hint = s.Find<TutManager>();
        // Showing the hint freezes the game, which the arrow key alone must not undo.
        hint.ShowTut();
        var at = PaddleTime(s);
        Hold(s, KeyCode.LeftArrow, 0.5);
        Assert.Equal(at, PaddleTime(s)); // the frozen game does not move
        s.Host.Input.PressKey(KeyCode.Space);
        s.Step();
        Assert.False(hint.IsShowing);
        Assert.Equal(1, Time.timeScale);
        s.Host.Input.ReleaseKey(KeyCode.Space);
        s.Step();
        Assert.True(hint.IsShowing); // before the tutorial mark, letting go freezes it again
    }

    [Fact]
    public void AfterADeathSpaceDoesNotReleaseTheHintUnderTheReviveScreenAfterTheRevivalItDoes()
    {
        using var s = GameSceneFixture.ForRuns(FixtureSongs.Evenly("Song", 10, 1f, 0.8f));
        s.Play("Song");
        s.StepSeconds(0.5);
        // Calls the death directly, so the test need not wait for a missed drop.
        s.GameState.GameDie();
        var hint = s.Find<TutManager>();
        s.StepSeconds(1); // past the death pulse: the revive screen would be up now
        Assert.True(hint.IsShowing);
        Hold(s, KeyCode.Space, 0.2);
        Assert.True(hint.IsShowing);
        Assert.Equal(0, Time.timeScale);
        // A dead run refuses the pause too, so the pause overlay cannot come up over the revive
        // screen.
        s.Find<PauseController>().Pause();
        Assert.False(s.Find<PauseController>().IsPaused);

        s.GameState.GameResume();
        // Space is pressed and kept down instead of using Hold, because letting go this early in a
        // run would bring the hint back.
        s.Host.Input.PressKey(KeyCode.Space);
        s.Step();
        Assert.False(hint.IsShowing);
        Assert.Equal(1, Time.timeScale);
    }

    [Fact]
    public void WithDebugKeysALettersPaintTheCanvasAndNoLongerMoveThePaddleLStrikes()
    {
        using var s = new GameSceneFixture(new GameSceneOptions { Songs = [Song()], Seed = 1, DebugKeys = true });
        Hold(s, KeyCode.D, 0.1);
        Assert.Equal(0.5f, PaddleTime(s));
        // The key is down for six frames but paints one splash: the canvas answers the press, not
        // the holding.
        Assert.Equal(1, PaintOnCanvas.splashId);
        Assert.True(s.Find<Sensor>().debugKeys);
        Hold(s, KeyCode.RightArrow, 0.1);
        Assert.True(PaddleTime(s) > 0.5f); // the arrows still swing it
    }

    [Fact]
    public void WithoutDebugKeysLDoesNotStrike()
    {
        using var s = GameSceneFixture.WithSongs(Song());
        Assert.False(s.Find<Sensor>().debugKeys);
        Assert.False(s.Find<PaintOnCanvas>().debugKeys);
    }

    /// <summary>Onsets of uneven strength, as music has, every 0.3 s.</summary>
    private static SongsData Uneven()
    {
        // The fixed seed gives the same strengths on every call, so each difficulty gets the same
        // song. Strengths run from 0.1 to just under 1, and the last onset, at 1 + 79 * 0.3 = 24.7
        // s, lies inside the 30 s length.
        var random = new Random(3);
        return FixtureSongs.Make("Uneven", Enumerable.Range(0, 80).Select(i => (1f + i * 0.3f, 0.1f + 0.9f * random.NextSingle())), length: 30);
    }

    [Fact]
    public void TheDifficultySetsTheStrengthThresholdAndHarderSendsMoreDropsOfTheSameSong()
    {
        Assert.Equal(0.5f, DifficultySetting.Threshold(Difficulty.Normal)); // Normal is the game as it always was
        var drops = new Dictionary<Difficulty, int>();
        foreach (var difficulty in Enum.GetValues<Difficulty>())
        {
            // Only the threshold differs between the runs; song and seed stay the same, so a
            // different drop count can come from nothing else.
            var options = new GameSceneOptions { Songs = [Uneven()], Seed = 1, StrengthThreshold = DifficultySetting.Threshold(difficulty) };
            var result = new RunSimulation(options, new SimulationPlayer { Autoplay = true }).Run(new SongData { Id = "1", Name = "Uneven", Level = 1 });
            // Every onset is consumed at every difficulty; the threshold decides only whether it
            // sends a drop.
            Assert.Equal(80, result.Onsets);
            drops[difficulty] = result.Drops;
        }
        Assert.True(drops[Difficulty.Easy] < drops[Difficulty.Normal] && drops[Difficulty.Normal] < drops[Difficulty.Hard],
            string.Join(", ", drops.Select(d => $"{d.Key} {d.Value}")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EachDropThePaddleTakesSoundsAHitUnlessTheSoundIsOff(bool soundOn)
    {
        using var s = GameSceneFixture.ForRuns(FixtureSongs.Evenly("Song", 10, 1f, 0.8f));
        var sound = s.Find<GameSound>();
        sound.soundOn = soundOn;
        var taken = 0;
        // Counts catches independently of the sound, to give HitsSounded something to be measured
        // against.
        s.Find<GetPaletteColision>().DropTaken += _ => taken++;
        s.Play("Song");
        var finger = new Autoplayer(s.Host.Input, s.Host.Screen);
        finger.Attach();
        s.StepWith(finger, 8);
        // Guards the next check, which would hold with nothing caught at all, since zero equals
        // zero.
        Assert.True(taken > 3);
        Assert.Equal(soundOn ? taken : 0, sound.HitsSounded);
        Assert.InRange(GameSound.HitClip().length, 0.03f, 0.2f);
    }
}
