/*
 * Checks how taps against a steady click become an audio offset, from the arithmetic to the saved
 * setting. The first tests feed tap times straight into CalibrationTaps and inspect the samples
 * ClickTrack makes. The screen tests share TapNineTimesLateAndSave, which loads the calibration
 * scene in a KitWorld, steps its clock to each click and presses keys or pad buttons. They then
 * compare the saved value, the callback, the label and the settings read back after a reopen.
 */
using Canvasbeat.Engine;
using Canvasbeat.Engine.InputSystem;
using Canvasbeat.Engine.Scenes;
using Canvasbeat.Game.Data;
using Canvasbeat.Game.Scenes;
using Canvasbeat.Game.Screens;
using Canvasbeat.Game.Tests.Services.Core;
using Quorvel.Framework;

namespace Canvasbeat.Game.Tests.Screens;

public class CalibrationTests
{
    /// <summary>
    /// Eight steady taps are the least that give an offset; null means none. In the sixth set 250,
    /// -200 and 190 do not count, which leaves seven. Steadiness is judged against the other taps
    /// and not against zero, since the last set agrees on about -250 and is accepted: with clicks
    /// 600 ms apart, 350 after one click is 250 before the next.
    /// </summary>
    public static TheoryData<string, double[], int?> TapSets => new()
    {
        // Errors in milliseconds, as the player taps them.
        { "steady and late", [40, 38, 45, 41, 36, 44, 40, 39], 40 },
        { "steady and early", [-22, -25, -19, -21, -24, -20, -23, -26, -18], -22 },
        { "an even count takes the middle two", [10, 12, 14, 16, 18, 20, 22, 24], 17 },
        { "a double tap and a missed beat are left out", [30, 31, 29, 250, 32, 28, -240, 30, 33, 27], 30 },
        { "too few taps", [40, 41, 39, 40, 42, 38, 40], null },
        { "enough taps but too few steady ones", [40, 41, 39, 40, 42, 38, 40, 250, -200, 190], null },
        { "a tap nearer the next click is early for it", [350, 345, 355, 352, 348, 350, 351, 349], -250 },
    };

    [Theory]
    [MemberData(nameof(TapSets))]
    public void TheOffsetIsTheMedianOfTheSteadyTaps(string what, double[] errorsMs, int? expected)
    {
        var taps = new CalibrationTaps(firstClick: 0.6, interval: 0.6);
        // The first tap belongs to the click at index 2, at 1.8 s, so even an error of -240 ms
        // stays well after the start of the clicks.
        for (var i = 0; i < errorsMs.Length; i++) Assert.True(taps.Add(0.6 + (i + 2) * 0.6 + errorsMs[i] / 1000), what);
        var offset = taps.OffsetMs();
        // Two nulls compare equal here, so the sets without an answer pass through the same check,
        // and the message names the set that failed.
        Assert.True(expected == offset, $"{what}: expected {expected}, got {offset}");
    }

    [Fact]
    public void ATapBeforeTheClicksStartIsIgnored()
    {
        var taps = new CalibrationTaps(firstClick: 0.6, interval: 0.6);
        // A tap counts for the nearest click, so with 0.6 s between clicks the first one reaches
        // back to 0.3 s. 0.1 falls outside that and leaves no error behind; 0.35 is kept as 0.35 -
        // 0.6 = -0.25, in seconds.
        Assert.False(taps.Add(0.1));
        Assert.True(taps.Add(0.35));
        Assert.Equal(-0.25, taps.Errors.Single(), 9);
    }

    [Fact]
    public void TheClickTrackClicksExactlyOnEveryBeatAndLoopsOnTheBeat()
    {
        var clip = ClickTrack.Make(interval: 0.6, beats: 10);
        var samples = clip.GetSamples();
        Assert.Equal(6.0, clip.length, 4);
        // An onset is a sound after 200 silent samples, so a wave crossing zero inside a click is
        // not taken for a new one. Rounding to milliseconds absorbs the one sample of lag.
        var onsets = Enumerable.Range(1, samples.Length - 1)
            .Where(i => samples[i] != 0 && samples[Math.Max(0, i - 200)..i].All(v => v == 0)).ToList();
        // A click's first sample is sin(0) = 0: its sound begins on the sample after.
        Assert.Equal(Enumerable.Range(0, 10).Select(b => Math.Round(b * 0.6, 3)), onsets.Select(i => Math.Round(i / (double)ClickTrack.SampleRate, 3)));
    }

    /// <summary>The screen on the stepped clock: taps on the space bar (or a pad's A) 48 ms after each click, then Enter (or Start).</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TappingLateWithTheClickTrackSavesTheMedianAddedToTheOffsetInUse(bool gamepad)
    {
        using var world = new KitWorld();
        world.Environment.Settings.SetInt(AudioOffsetSetting.KEY_AUDIO_OFFSET, 20);
        var applied = new List<int>();
        var controller = TapNineTimesLateAndSave(world, applied, gamepad);

        Assert.InRange(controller.SavedMs ?? 0, 20 + 48, 20 + 48 + 9); // a tap is seen up to two short frames late
        Assert.Equal(controller.SavedMs, applied.Single());
        Assert.Contains($"Saved: audio offset +{controller.SavedMs}", controller.resultLabel!.text);
        Assert.Empty(world.Host.Exceptions);
        // Flushed: a new launch reads it.
        Assert.Equal(controller.SavedMs, AudioOffsetSetting.Read(world.Reopen().Settings));
    }

    // The store keeps out of a settings file it could not read, so nothing this run reaches the disk.
    [Fact]
    public void WhenTheSettingsCannotBeSavedTheScreenSaysSoAndWhy()
    {
        using var world = new KitWorld();
        // A folder in the place of the file makes the settings unreadable. It has to exist before
        // the reopen, which is when the store meets it.
        Directory.CreateDirectory(Path.Combine(world.DataFolder, "settings.json"));
        world.Reopen();

        var controller = TapNineTimesLateAndSave(world, []);

        Assert.Null(controller.SavedMs);
        var said = controller.resultLabel!.text;
        Assert.DoesNotContain("Saved", said);
        Assert.Contains("Could not save", said);
        Assert.Contains("settings.json this run: it is a folder, not a regular file", said);
        Assert.True(Directory.Exists(Path.Combine(world.DataFolder, "settings.json")));
    }

    /// <summary>Nine taps 48 ms after their clicks (Enter after seven does not save yet), then Enter.</summary>
    private static CalibrationController TapNineTimesLateAndSave(KitWorld world, List<int> applied, bool gamepad = false)
    {
        // The press gets one short frame to be seen. A pad reports a held state, unlike a tapped
        // key, so the button is released afterwards to let the next press count as a new one.
        void Press(KeyCode key, GamepadButtons button)
        {
            if (!gamepad) world.Host.Input.TapKey(key);
            else world.Host.Input.ReadGamepad(new GamepadReading(true, button, 0));
            world.Host.Step(1, 1.0 / 240);
            if (gamepad) world.Host.Input.ReadGamepad(new GamepadReading(true, GamepadButtons.None, 0));
        }

        CalibrationScene.Register(world.Host.Scenes.Registry, applied.Add);
        world.Host.Audio.OutputLatency = AudioOffsetSetting.Read(world.Environment.Settings) / 1000.0; // as the launcher applies the stored offset
        SceneManager.LoadSceneAsync(CalibrationScene.Name, LoadSceneMode.Single);
        world.Host.Step(2);
        var controller = EngineObject.FindObjectOfType<CalibrationController>()!;
        Assert.Contains("At least 8", controller.resultLabel!.text);

        var source = controller.clickSource!;
        for (var beat = 1; beat <= 9; beat++)
        {
            // Waiting for this time overshoots by up to one frame of 1/240 s and the press takes
            // another, about 8.3 ms together, hence the 9 ms of tolerance on the saved value.
            var due = CalibrationScene.FirstClick + beat * CalibrationScene.Interval + 0.048;
            Assert.True(world.Host.StepUntil(() => source.timeAsDouble >= due, 2, 1.0 / 240));
            Press(KeyCode.Space, GamepadButtons.A);
            if (beat == 7)
            {
                Press(KeyCode.Return, GamepadButtons.Start);
                Assert.Null(controller.SavedMs);
            }
        }
        // The early Enter or Start at the seventh beat was not counted as a tap.
        Assert.Equal(9, controller.Taps.Errors.Count);
        Press(KeyCode.Return, GamepadButtons.Start);
        return controller;
    }
}
