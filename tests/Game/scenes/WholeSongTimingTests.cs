using Xunit.Abstractions;
using Canvasbeat.Game.Tests.Play;

namespace Canvasbeat.Game.Tests.Scenes;

/// <summary>
/// A whole fixture song on the stepped clock: every drop meets the paddle line as its onset is heard,
/// at any frame rate, however the frames fall across the fixed steps. The scheduler consumes an onset on
/// the first step at or after it, but the flight is measured to the onset, not to the step.
/// </summary>
public class WholeSongTimingTests(ITestOutputHelper output)
{
    private const double FixedStep = 0.02;

    /// <summary>Frame lengths by pattern: steady rates and a seeded jitter between 4 and 40 ms.</summary>
    private static Func<double> Frames(string pattern)
    {
        var random = new Random(5);
        return pattern switch
        {
            "60 Hz" => () => 1.0 / 60,
            "144 Hz" => () => 1.0 / 144,
            "30 Hz" => () => 1.0 / 30,
            "jitter 4-40 ms" => () => 0.004 + random.NextDouble() * 0.036,
            _ => throw new ArgumentException(pattern),
        };
    }

    private static double LongestFrame(string pattern) => pattern switch
    {
        "60 Hz" => 1.0 / 60,
        "144 Hz" => 1.0 / 144,
        "30 Hz" => 1.0 / 30,
        _ => 0.04,
    };

    public static TheoryData<string, double?> Cases()
    {
        var data = new TheoryData<string, double?>();
        foreach (var pattern in new[] { "60 Hz", "144 Hz", "30 Hz", "jitter 4-40 ms" })
        {
            data.Add(pattern, null);
            data.Add(pattern, 12.0);
        }
        return data;
    }

    /// <summary>
    /// Onsets from 1 s to about 40 s with irregular gaps, all wide enough to launch: some inside the lead-in,
    /// some around 4.6 s where the audio passes 2.3 s and the flight starts to be measured from it.
    /// </summary>
    private static float[] Onsets()
    {
        var random = new Random(11);
        var times = new List<float> { 1.0f, 1.5f, 2.25f, 2.4f, 4.48f, 4.62f, 4.76f };
        while (times[^1] < 40) times.Add(times[^1] + 0.14f + random.NextSingle() * 0.8f);
        return times.ToArray();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryDropReachesThePaddleLineWhenTheAudioReachesItsOnset(string frames, double? pauseAtClock)
    {
        var nextFrame = Frames(frames);
        var longestFrame = LongestFrame(frames);
        var onsets = Onsets();
        var song = FixtureSongs.Make("Timing", onsets.Select(t => (t, 1f)), length: 60);
        using var s = GameSceneFixture.WithSongs(song);
        var audio = s.Music.delayedAudioSource!;
        var arrivals = new List<(int id, double audioNow, double now, double due)>();
        s.Watcher.DropReachedPaddleLine += m =>
        {
            var drop = m.GetComponent<PaintDrop>()!;
            arrivals.Add((drop.paintId, audio.timeAsDouble, s.Host.TimeState.time, m.launchTime + m.flightTime));
        };

        s.Start("Timing");
        var paused = false;
        var lastConsumedClock = 0f;
        var finishClock = 0f;
        for (var frame = 0; frame < 150 * 60 && s.GameState.finishCalls == 0; frame++)
        {
            var before = s.Scheduler.onsetsId;
            s.Host.Step(1, nextFrame());
            if (s.Scheduler.onsetsId == onsets.Length && before < onsets.Length) lastConsumedClock = s.Scheduler.currentTime;
            if (s.GameState.finishCalls > 0) finishClock = s.Scheduler.currentTime;
            if (pauseAtClock is { } at && !paused && s.Scheduler.currentTime >= at)
            {
                // As a death does: drops in flight go, the scheduler and the music stop; then a revive.
                paused = true;
                s.Spawner.ClearAllTheBalls();
                s.Scheduler.PauseSpawner();
                s.Music.PauseMusic();
                var resumeAt = s.Host.TimeState.unscaledTime + 5;
                while (s.Host.TimeState.unscaledTime < resumeAt) s.Host.Step(1, nextFrame());
                s.Scheduler.UnpauseSpawner();
                s.Music.UnpauseMusic();
            }
        }

        Assert.Empty(s.Host.Exceptions);
        Assert.Equal(onsets.Length, s.Scheduler.onsetsId);
        Assert.Equal(onsets.Length, s.Spawner.numberOfSpawnedPaints);
        if (pauseAtClock == null) Assert.Equal(onsets.Length, arrivals.Count);
        else Assert.InRange(arrivals.Count, onsets.Length - 6, onsets.Length - 1);

        foreach (var (id, audioNow, now, due) in arrivals)
        {
            // The flight ends exactly when due; the frame that sees it comes within one frame after.
            Assert.InRange(now - due, -1e-6, longestFrame + 1e-6);
            var audioAtArrival = audioNow - (now - due);
            Assert.True(Math.Abs(audioAtArrival - onsets[id]) <= 1e-4,
                $"drop {id}: audio at {audioAtArrival:F4} s when its flight ended, onset at {onsets[id]:F4} s");
            Assert.InRange(audioNow - onsets[id], -1e-4, longestFrame + 1e-4);
        }

        var errors = arrivals.Select(a => (a.audioNow - (a.now - a.due) - onsets[a.id]) * 1000).ToList();
        output.WriteLine($"{frames}{(pauseAtClock == null ? "" : ", revive")}: {arrivals.Count} drops, " +
                         $"timing error mean {errors.Average():F2} ms, max {errors.Max():F2} ms, min {errors.Min():F2} ms");

        // The end of the onsets: the picture is uncovered at once, the finish follows 8 s later and on every step after.
        Assert.False(s.Canvas.rawImage!.enabled);
        Assert.InRange(finishClock - lastConsumedClock, 8 - 1e-3, 8 + longestFrame + FixedStep + 1e-3);
        var calls = s.GameState.finishCalls;
        s.StepSeconds(1);
        Assert.InRange(s.GameState.finishCalls - calls, 49, 51);
        Assert.Single(s.Host.Log.Lines, l => l.Contains("Plovex: GAME FINISH"));
    }
    /// <summary>
    /// The song as heard moves against the game clock while drops fly (the device starts late, steps, a
    /// stall): each drop in flight follows it over its last stretch and still meets the line on its onset.
    /// A jump too large to be drift (a seek) leaves the flights alone.
    /// </summary>
    [Theory]
    [InlineData(-0.03, true)]
    [InlineData(0.04, true)]
    [InlineData(-0.6, false)]
    public void DropsInFlightFollowTheAudioWhenItSlipsAgainstTheClock(double slip, bool followed)
    {
        var onsets = new[] { 6.0f, 6.4f, 6.9f, 7.5f, 8.0f };
        var song = FixtureSongs.Make("Slip", onsets.Select(t => (t, 1f)), length: 30);
        using var s = GameSceneFixture.WithSongs(song);
        var audio = s.Music.delayedAudioSource!;
        var errors = new List<double>();
        s.Watcher.DropReachedPaddleLine += m =>
        {
            var due = m.launchTime + m.flightTime;
            var id = m.GetComponent<PaintDrop>()!.paintId;
            errors.Add(audio.timeAsDouble - (s.Host.TimeState.time - due) - onsets[id]);
        };
        s.Start("Slip");
        // At audio 5.7 s the drops of 6.0 and 6.4 s fly their last stretch, the others their first.
        s.Host.StepUntil(() => audio.timeAsDouble >= 5.7, 20, GameSceneFixture.Frame);
        audio.time = (float)(audio.timeAsDouble + slip);
        s.Host.StepUntil(() => errors.Count == onsets.Length, 10, GameSceneFixture.Frame);

        Assert.Equal(onsets.Length, errors.Count);
        Assert.Empty(s.Host.Exceptions);
        if (followed) Assert.All(errors, e => Assert.InRange(e, -2e-3, 2e-3));
        else Assert.All(errors.Take(2), e => Assert.InRange(e, slip - 2e-3, slip + 2e-3));
    }
    /// <summary>A device that stops moving while it plays holds the drops back a little, never for good.</summary>
    [Fact]
    public void ASongClockThatStallsHoldsADropBackAtMostAQuarterSecond()
    {
        var onsets = new[] { 6.0f };
        using var s = GameSceneFixture.WithSongs(FixtureSongs.Make("Stall", onsets.Select(t => (t, 1f)), length: 30));
        var audio = s.Music.delayedAudioSource!;
        double? arrived = null;
        var launchDue = 0.0;
        s.Spawner.DropSpawned += d => launchDue = d.movingLogic!.launchTime + d.movingLogic.flightTime;
        s.Watcher.DropReachedPaddleLine += _ => arrived ??= s.Host.TimeState.time;
        s.Start("Stall");
        s.Host.StepUntil(() => audio.timeAsDouble >= 5.5, 20, GameSceneFixture.Frame);
        // The song stands at 5.5 s from here on, as a stalled device's would.
        var held = audio.timeAsDouble;
        s.Host.StepUntil(() =>
        {
            audio.time = (float)held;
            return arrived != null;
        }, 3, GameSceneFixture.Frame);

        Assert.NotNull(arrived);
        Assert.InRange(arrived!.Value - launchDue, 0, 0.25 + 2 * GameSceneFixture.Frame);
        Assert.Empty(s.Host.Exceptions);
    }
}
