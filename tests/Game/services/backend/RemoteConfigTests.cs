/*
 * Checks how remote values travel from a JSON file in the world's data folder, through a fetch, to
 * the service's getters and its completion callback. The fetch ends off the main thread and queues
 * its continuation in DoOnMainThread.tasks, so nothing is delivered until the host is stepped. The
 * constructor therefore sets up the queue's component before the service and hooks the static
 * callback, which records each result in m_completed. Tests write the file first, then fetch, then
 * step until that list grows.
 */
using Canvasbeat.Engine;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Game.Sdk;
using Canvasbeat.Game.Tests.Services.Core;
using Quorvel.Tessaro.Core;

namespace Canvasbeat.Game.Tests.Services.Backend;

public sealed class RemoteConfigTests : IDisposable
{
    private readonly KitWorld m_world = new();
    /// <summary>
    /// The thread id is kept beside each result so that a test can prove the callback ran on the
    /// main thread.
    /// </summary>
    private readonly List<(bool Success, int Thread)> m_completed = new();
    private readonly FirebaseRemoteConfigService m_remote;

    public RemoteConfigTests()
    {
        var holder = new GameObject("Backend");
        holder.AddComponent<DoOnMainThread>();
        m_remote = holder.AddComponent<FirebaseRemoteConfigService>();
        m_world.Host.Step();
        FirebaseRemoteConfigService.onRemoteConfigFetchComplete = ok => m_completed.Add((ok, Environment.CurrentManagedThreadId));
    }

    public void Dispose()
    {
        // The callback is static and would otherwise outlive this instance, adding later results
        // to a list nobody reads.
        FirebaseRemoteConfigService.onRemoteConfigFetchComplete = null;
        m_world.Dispose();
    }

    private void WriteConfig(string json) => File.WriteAllText(Path.Combine(m_world.DataFolder, RemoteConfigFile.FileName), json);

    private static int Queued()
    {
        // The background continuation may be adding to the queue at this moment, so the count is
        // taken under the lock on that queue.
        lock (DoOnMainThread.tasks) return DoOnMainThread.tasks.Count;
    }

    [Fact]
    public void TheFetchEndsOnABackgroundThreadAndReachesTheGameOnlyThroughTheMainThreadQueue()
    {
        // 4294967297 is 2^32 + 1, so its low 32 bits hold 1, which is what the integer getter
        // returns below.
        WriteConfig("""{"values": {"revive_seconds": 7, "speed": 1.25, "greeting": "hello", "banner": true, "big": 4294967297}}""");
        var main = Environment.CurrentManagedThreadId;

        m_remote.Enable = true;
        // No frame runs while the fetch finishes: its continuation can only queue.
        var until = DateTime.UtcNow.AddSeconds(5);
        while (Queued() == 0 && DateTime.UtcNow < until) Thread.Sleep(5);
        // One queued task, no callback and a value still at 0 show that the new values, too,
        // become active only on the main thread.
        Assert.Equal(1, Queued());
        Assert.Empty(m_completed);
        Assert.Equal(0, m_remote.GetIntValueRemoteConfig("revive_seconds"));

        m_world.Host.Step();

        Assert.Equal([(true, main)], m_completed);
        Assert.Equal(7, m_remote.GetIntValueRemoteConfig("revive_seconds"));
        Assert.Equal(1.25f, m_remote.GetFloatValueRemoteConfig("speed"));
        Assert.Equal("hello", m_remote.GetStringValueRemoteConfig("greeting"));
        Assert.True(m_remote.GetBoolValueRemoteConfig("banner"));
        Assert.Equal(1, m_remote.GetIntValueRemoteConfig("big")); // the 64-bit value cut to 32 bits
        Assert.True(m_world.Backend.RemoteConfig.DeveloperMode);
        var info = m_world.Lines(LogLevel.Info);
        Assert.Contains("RemoteConfig Fetching data...", info);
        Assert.Contains("RemoteConfig configured and ready!", info);
        Assert.Contains(info, l => l.StartsWith("RemoteConfig Remote data loaded and ready (last fetch time "));
    }

    /// <summary>
    /// Each row gives the simulated outcome, the success flag the callback must carry and the start
    /// of the log line. Only "canceled" and "faulted" report false; the pending, throttled and
    /// failed rows still report true, so true does not mean that new values arrived.
    /// </summary>
    public static TheoryData<string, bool, string> Outcomes => new()
    {
        { "canceled", false, "RemoteConfig Fetch canceled." },
        { "faulted", false, "RemoteConfig Fetch encountered an error." },
        { "pending", true, "RemoteConfig Latest Fetch call still pending." },
        { "throttled", true, "RemoteConfig Fetch throttled until " },
        { "failed", true, "RemoteConfig Fetch failed for unknown reason" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void EachOutcomeIsToldAndTheActiveValuesStay(string simulate, bool success, string line)
    {
        WriteConfig("""{"values": {"level_cap": 5}}""");
        m_remote.FetchRemoteDataData(false);
        Assert.True(KitServices.StepUntil(m_world, () => m_completed.Count == 1));
        // The file now offers 9 where 5 is active. Reading 5 at the end proves that the second
        // fetch changed nothing.
        WriteConfig($$"""{"values": {"level_cap": 9}, "simulate": "{{simulate}}"}""");

        m_remote.FetchRemoteDataData(false);
        Assert.True(KitServices.StepUntil(m_world, () => m_completed.Count == 2));

        Assert.Equal(success, m_completed[1].Success);
        Assert.Contains(m_world.Lines(LogLevel.Info), l => l.StartsWith(line));
        if (!success) Assert.Contains("Firebase RemoteConfig Fetch Error", m_world.Lines(LogLevel.Info));
        Assert.Equal(5, m_remote.GetIntValueRemoteConfig("level_cap"));
    }

    [Fact]
    public void ACachedValueIsServedUntilItExpiresAndZeroAlwaysFetchesAfresh()
    {
        WriteConfig("""{"values": {"v": 1}}""");
        m_remote.remoteConfigFetchTimeExpire = 1; // an hour
        Fetch();
        // The file changes within the hour, so the second fetch still completes but must leave v
        // at 1.
        WriteConfig("""{"values": {"v": 2}}""");
        Fetch();
        Assert.Equal(1, m_remote.GetIntValueRemoteConfig("v"));

        m_remote.remoteConfigFetchTimeExpire = 0;
        Fetch();
        Assert.Equal(2, m_remote.GetIntValueRemoteConfig("v"));
    }

    /// <summary>
    /// The second column counts warnings: none for an absent file, one for JSON that breaks off.
    /// Both fetches still complete with true.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("{\"values\": [1, 2", 1)]
    public void AMissingFileIsNotedABrokenOneWarnedAndBothGiveTheDefaults(string? text, int warnings)
    {
        if (text != null) WriteConfig(text);

        Fetch();

        Assert.Equal(warnings, m_world.Lines(LogLevel.Warning).Count(l => l.StartsWith("remote-config.json")));
        Assert.Equal([true], m_completed.Select(c => c.Success));
        Assert.Equal(("", 0), (m_remote.GetStringValueRemoteConfig("anything"), m_remote.GetIntValueRemoteConfig("anything")));
    }

    private void Fetch()
    {
        // Counting from the current length lets a test call this repeatedly, each call waiting for
        // its own completion.
        var before = m_completed.Count;
        m_remote.FetchRemoteDataData(false);
        Assert.True(KitServices.StepUntil(m_world, () => m_completed.Count > before));
    }
}
