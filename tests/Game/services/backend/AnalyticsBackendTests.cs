/*
 * Drives the analytics wrapper together with the checker whose dependency check runs in the
 * background, and reads back the lines that are written. StartAnalytics returns while that check
 * may still be running; EnabledAnalytics goes on stepping frames until the answer has switched the
 * wrapper on. Events logged before that are lost, so tests that need theirs written use
 * EnabledAnalytics. Each test has its own KitWorld, and Reopen plays the next launch over the same
 * saved settings.
 */
using System.Text.Json;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Game.Sdk;
using Canvasbeat.Game.Tests.Services.Core;
using Quorvel.Tessaro.Core;

namespace Canvasbeat.Game.Tests.Services.Backend;

public sealed class AnalyticsBackendTests
{
    /// <summary>The analytics wrapper with its checker and the main-thread queue, switched on by a real (background) dependency check.</summary>
    private static FirebaseAnalyticsService StartAnalytics(KitWorld world)
    {
        var holder = new GameObject("Backend");
        holder.AddComponent<DoOnMainThread>();
        var checker = holder.AddComponent<GoogleServiceChecker>();
        var analytics = holder.AddComponent<FirebaseAnalyticsService>();
        // Both services are in the container before either starts, and the checker starts first
        // because the wrapper waits for its answer.
        KitServices.Container(world, checker, analytics);
        checker.Startup();
        analytics.Startup();
        return analytics;
    }

    private static FirebaseAnalyticsService EnabledAnalytics(KitWorld world)
    {
        var analytics = StartAnalytics(world);
        Assert.True(KitServices.StepUntil(world, () => analytics.Enable));
        // The wrapper announces the launch when it is enabled; this frame gets that out of the way
        // before a test logs.
        world.Host.Step();
        return analytics;
    }

    [Theory]
    [InlineData("song_start", "song_start")]
    [InlineData("song start-now", "song_start_now")]
    [InlineData("Level-Up  x", "Level_Up__x")]
    public void SpacesAndHyphensBecomeUnderscoresInEventAndParameterNames(string name, string sent)
    {
        using var world = new KitWorld();
        var analytics = EnabledAnalytics(world);

        analytics.LogEvent(name, new Dictionary<string, object> { [name] = "v" });
        // Both overloads must rename alike. Characters are replaced one for one, so the two spaces
        // in the third case give two underscores, and case is kept.
        analytics.LogEvent(name, [new BackendParameter(name, 1L)]);

        foreach (var line in KitServices.Events(world).TakeLast(2))
        {
            Assert.Equal(sent, line.GetProperty("event").GetString());
            Assert.Equal(sent, line.GetProperty("params").EnumerateObject().Single().Name);
        }
    }

    [Fact]
    public void ParametersKeepTheirTypesOnlyFor64BitIntegersAndFloatingValues()
    {
        using var world = new KitWorld();
        var analytics = EnabledAnalytics(world);

        analytics.LogEvent("typed", new Dictionary<string, object>
        {
            ["int"] = 7,
            ["long"] = 7L,
            ["float"] = 1.5f,
            ["double"] = 1.5,
            ["whole_double"] = 2.0,
            ["bool"] = true,
            ["text"] = "x",
        });
        analytics.LogEvent("empty", new Dictionary<string, object>());

        var lines = KitServices.Events(world);
        // The last line is the empty event and the one before it the typed event; the launch's own
        // lines come earlier.
        var p = lines[^2].GetProperty("params");
        Assert.Equal(["int", "long", "float", "double", "whole_double", "bool", "text"], p.EnumerateObject().Select(e => e.Name));
        // An int goes out as a string while a long stays a number; bool and text are strings too.
        // 2.0 keeps its point, so a reader can still tell it from an integer.
        Assert.Equal("7", p.GetProperty("int").GetString());
        Assert.Equal((JsonValueKind.Number, "7"), (p.GetProperty("long").ValueKind, p.GetProperty("long").GetRawText()));
        Assert.Equal("1.5", p.GetProperty("float").GetRawText());
        Assert.Equal("1.5", p.GetProperty("double").GetRawText());
        Assert.Equal("2.0", p.GetProperty("whole_double").GetRawText());
        Assert.Equal("True", p.GetProperty("bool").GetString());
        Assert.Equal("x", p.GetProperty("text").GetString());
        Assert.Equal(("empty", 0), (lines[^1].GetProperty("event").GetString(), lines[^1].GetProperty("params").EnumerateObject().Count()));
    }

    [Fact]
    public void EventsBeforeTheDependencyCheckAreDroppedAndThenTheLaunchIsAnnounced()
    {
        using var world = new KitWorld();
        // The 300 ms hold the check back until the two early events have been logged.
        world.Backend.DependencyCheckDelay = TimeSpan.FromMilliseconds(300);
        var analytics = StartAnalytics(world);

        analytics.LogEvent("too_early");
        analytics.LogEvent("too_early", new Dictionary<string, object> { ["a"] = 1 });
        Assert.False(analytics.Enable);
        Assert.True(KitServices.StepUntil(world, () => analytics.Enable));
        world.Host.Step();

        // Neither early event is replayed later: only the announcement sent on enabling is there.
        Assert.Equal(["fb_analytics_initialize"], KitServices.EventNames(world));
        Assert.Contains("Enabling FIREBASE ANALYTIC.", world.Lines(LogLevel.Info));
    }

    [Fact]
    public void AFailedDependencyCheckLeavesAnalyticsOff()
    {
        using var world = new KitWorld();
        world.Backend.DependencyCheckResult = DependencyStatus.UnavailableMissing;
        world.Backend.DependencyCheckDelay = TimeSpan.Zero;
        var analytics = StartAnalytics(world);

        // Enable stays false here, so the error line is what shows that the check has ended. The
        // five frames after it give a wrong switch-on time to come through.
        Assert.True(KitServices.StepUntil(world, () => world.Lines(LogLevel.Error).Length > 0));
        world.Host.Step(5);
        analytics.LogEvent("song_start");

        Assert.Equal(["Could not resolve all Firebase dependencies: UnavailableMissing"], world.Lines(LogLevel.Error));
        Assert.False(analytics.Enable);
        Assert.Empty(KitServices.Events(world));
    }

    [Fact]
    public void ThreeLaunchesCountThreeSessions()
    {
        using var world = new KitWorld();
        for (var launch = 1; launch <= 3; launch++)
        {
            var analytics = StartAnalytics(world);
            // The counter rises once per start, so the turns wait for 1, 2 and 3. Save has to
            // precede Reopen, or the next turn would read the old count.
            Assert.True(KitServices.StepUntil(world, () => world.Environment.Settings.GetInt(FirebaseAnalyticsService.zephSession) == launch));
            world.Environment.Settings.Save();
            world.Reopen(); // the next launch reads the settings file afresh
        }

        Assert.Equal(3, world.Environment.Settings.GetInt("zeph_open_session"));
        // The count is also sent as a user property, as text; the last such line belongs to the
        // third launch.
        var property = KitServices.Events(world).Last(e => e.TryGetProperty("userProperty", out _));
        Assert.Equal(("zeph_open_session", "3"), (property.GetProperty("userProperty").GetString(), property.GetProperty("value").GetString()));
    }
}
