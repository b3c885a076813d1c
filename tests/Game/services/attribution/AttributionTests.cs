/*
 * Launches the whole kit on different platforms and checks which attribution service is created
 * and what it does with the launch. On a device it passes a fixed sequence of calls to the SDK and
 * records an open session in the events file; in an editor it only writes log lines; on Linux
 * there is none. The launch itself starts the services, so the tests mostly read the SDK's calls,
 * the log and the events file afterwards.
 */
using Canvasbeat.Engine.Logging;
using Canvasbeat.Engine.Platform;
using Canvasbeat.Game.Sdk;
using Canvasbeat.Game.Tests.Services.Core;
using Quorvel.Tessaro.Core;

namespace Canvasbeat.Game.Tests.Services.Attribution;

public sealed class AttributionTests
{
    /// <summary>
    /// Read from the shipped asset, so that the test searches the output for the key the launch was
    /// configured with.
    /// </summary>
    private static string ShippedKey() =>
        System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(KitWorld.ShippedAssets(), "config", "appsflyer.json")))
            .RootElement.GetProperty("devKey").GetString()!;

    [Theory]
    [InlineData(RuntimePlatform.Android, typeof(AppsflyerAndroidService), "com.quorvel.canvasbeat")]
    [InlineData(RuntimePlatform.IPhonePlayer, typeof(AppsflyerIosService), "canvasbeat")]
    public void ADeviceRecordsTheLaunchThenTheOpenSession(RuntimePlatform platform, Type variant, string appId)
    {
        using var world = new KitWorld(platform);
        var container = KitServices.Launch(world);

        // Single also proves that the variants for other platforms are left out.
        var service = Assert.Single(container.m_Services.OfType<AppsflyerService>());
        Assert.IsType(variant, service);
        Assert.True(service.IsInitialized);
        var sdk = world.Attribution;
        Assert.Equal(appId, sdk.AppId);
        Assert.Equal(["launch", "event af_open_session"], sdk.Calls.TakeLast(2));
        Assert.Equal("set account key", sdk.Calls[0]);
        // Single fails if the session is recorded twice; the count is sent as a string, not a
        // number.
        var open = KitServices.Events(world).Single(e => e.GetProperty("sdk").GetString() == "attribution" && e.GetProperty("event").GetString() == "af_open_session");
        Assert.Equal("1", open.GetProperty("params").GetProperty("af_count").GetString());
        // The account key reaches the SDK, never the log or the events file.
        Assert.True(sdk.HasDevKey);
        var key = ShippedKey();
        Assert.NotEmpty(key);
        Assert.DoesNotContain(world.Log.Lines, l => l.Text.Contains(key));
        Assert.DoesNotContain(key, File.ReadAllText(EventsFile.PathIn(world.DataFolder)));
    }

    [Fact]
    public void OnAndroidTheLaunchGoesThroughTheSdkInOrder()
    {
        using var world = new KitWorld(RuntimePlatform.Android);
        KitServices.Launch(world);

        // The whole list is compared, so an extra, missing or reordered call fails: key and app id
        // come before init, and the event after launch.
        Assert.Equal(["set account key", "set app id com.quorvel.canvasbeat", "init, callbacks to AppsFlyerTrackerCallbacks",
            "load conversion data for StartUp", "launch", "event af_open_session"], world.Attribution.Calls);
    }

    [Theory]
    [InlineData(RuntimePlatform.WindowsEditor, typeof(AppsflyerWindowsService))]
    [InlineData(RuntimePlatform.OSXEditor, typeof(AppsflyerMacService))]
    public void AnEditorOnlyWritesTheOpenSessionToTheLog(RuntimePlatform platform, Type variant)
    {
        using var world = new KitWorld(platform);
        var container = KitServices.Launch(world);

        var service = Assert.Single(container.m_Services.OfType<AppsflyerService>());
        Assert.IsType(variant, service);
        Assert.False(service.IsInitialized);
        Assert.Single(world.Lines(LogLevel.Info), l => l.StartsWith("[Editor] "));
        Assert.Contains("[Editor] LogEvent af_open_session", world.Lines(LogLevel.Info));
        Assert.Empty(world.Attribution.Calls);

        // The event name is not logged, only its parameters, each followed by a comma and a space;
        // null parameters give an empty list instead of throwing.
        service.LogEvent("ignored", new Dictionary<string, object> { ["song"] = "Tundrel", ["level"] = 3 });
        service.LogEvent("ignored", null!);
        service.AppsFlyerTrackerCallbacks();
        // Skip(1) passes over the open session line that the launch wrote.
        Assert.Equal(["[Editor] LogEvent params: song=Tundrel, level=3, ", "[Editor] LogEvent params: ", "[Editor] LogEvent af_editor_conversion"],
            world.Lines(LogLevel.Info).Where(l => l.StartsWith("[Editor] ")).Skip(1));
    }

    [Fact]
    public void AnotherPlatformHasNoAttributionAndTheBackendAnswersAnalytics()
    {
        using var world = new KitWorld(RuntimePlatform.Android);
        var container = KitServices.Launch(world);

        // GetService is static, so it is asked before the second launch below creates another
        // container.
        Assert.IsType<FirebaseAnalyticsService>(Quorvel.Tessaro.Core.Bootstrap.GetService<Quorvel.Tessaro.Core.Analytics.IAnalytics>());
        using var linux = new KitWorld(RuntimePlatform.LinuxPlayer);
        Assert.Empty(KitServices.Launch(linux).m_Services.OfType<AppsflyerService>());
    }
}
