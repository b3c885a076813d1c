/*
 * Checks what the engagement and purchase analytics send to the registered sink: event names,
 * parameter names in order, and values. Most tests register a RecordingAnalytics through
 * KitServices.Container, fill a context and then log, since an event takes its parameters from the
 * context as it stands at that moment. The engagement context accumulates over UpdateContext
 * calls, so the order of updates and events matters. Filled, Entry and Failed supply its data, and
 * Map turns recorded parameters into a lookup by name.
 */
using Canvasbeat.Game.Tests.Services.Core;
using Quorvel.Framework;
using Quorvel.Framework.Analytics;
using Quorvel.Tessaro.Core.Analytics;

namespace Canvasbeat.Game.Tests.Services.Analytics;

public sealed class EngagementAnalyticsTests
{
    /// <summary>
    /// Expected parameter names in sending order, split at the spaces by the test. Listed is Song
    /// with item_source put in before unlock; Result is Song followed by seven values of the run.
    /// </summary>
    private const string Song = "song_id song_name type_song level unlock";
    private const string Listed = "song_id song_name type_song level item_source unlock";
    private const string Result = "song_id song_name type_song level unlock progress score playtime note_midi playtime_midi currency type_currency";

    /// <summary>
    /// Each row holds the operation, the event name and the expected parameter names. nameof ties
    /// the row to the interface, so a renamed method breaks the build instead of the reflection
    /// call.
    /// </summary>
    public static TheoryData<string, string, string> Events => new()
    {
        { nameof(IEngagementAnalytics.LogEventSongStart), "song_start", Listed },
        { nameof(IEngagementAnalytics.LogEventSongEnd), "song_end", Song },
        { nameof(IEngagementAnalytics.LogEventSongResult), "song_result", Result },
        { nameof(IEngagementAnalytics.LogEventSongFailed), "song_fail", Result + " challenge obstacle AbleToContinue" },
        { nameof(IEngagementAnalytics.LogEventSongRevive), "song_revive", Song },
        { nameof(IEngagementAnalytics.LogEventSongSuggestShow), "song_suggest_show", Listed },
        { nameof(IEngagementAnalytics.LogEventSongSuggestClick), "song_suggest_click", Listed },
        { nameof(IEngagementAnalytics.LogEventSongPreview), "song_preview", Listed },
        { nameof(IEngagementAnalytics.LogEventSongPreviewClick), "song_preview_click", Listed },
        { nameof(IEngagementAnalytics.LogEventSongImpression), "song_impression", Song },
        { nameof(IEngagementAnalytics.LogEventSongClick), "song_click", Listed },
        { nameof(IEngagementAnalytics.LogEventSongAp), "song_ap", Listed },
        { nameof(IEngagementAnalytics.LogEventContinueImpression), "continue_impression", Listed },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void EachEventSendsItsParametersInOrder(string operation, string eventName, string parameters)
    {
        using var world = new KitWorld();
        var sink = new RecordingAnalytics();
        KitServices.Container(world, sink);
        // The context gets a source, a song and a failed result first, because the same data has
        // to serve every row, down to song_fail with its fifteen parameters.
        var service = Filled(new EngagementAnalyticService());

        typeof(IEngagementAnalytics).GetMethod(operation)!.Invoke(service, null);

        var sent = Assert.Single(sink.Events);
        Assert.Equal(eventName, sent.Name);
        Assert.Equal(parameters.Split(' '), sent.Parameters.Select(p => p.Key));
        Assert.All(sent.Parameters, p => Assert.NotNull(p.Value));
    }

    [Fact]
    public void EachUpdateKeepsWhatEarlierUpdatesSet()
    {
        using var world = new KitWorld();
        var sink = new RecordingAnalytics();
        KitServices.Container(world, sink);
        var service = new EngagementAnalyticService();

        // The list screen sets the source when it opens; the song and the run's result come later.
        service.UpdateContext(SongSource.SongList);
        // UpdateContext hands the service back, so the update and the event can be chained.
        service.UpdateContext(Entry("12", "Mirefall", 3, SongType.LocalSong, UnlockType.Ads)).LogEventSongStart();
        service.UpdateContext(Failed(score: 70)).LogEventSongFailed();
        service.UpdateContext(SongSource.Replay);
        service.UpdateContext(Entry("4", "Tundrel", 1, SongType.SongList, UnlockType.Default)).LogEventSongAp();

        var start = Map(sink.Events[0].Parameters);
        // Enum values and the level arrive as text, while score, progress and currency below stay
        // integers.
        Assert.Equal(("12", "Mirefall", "LocalSong", "3", "SongList", "Ads"),
            (start["song_id"], start["song_name"], start["type_song"], start["level"], start["item_source"], start["unlock"]));
        var fail = Map(sink.Events[1].Parameters);
        // Failed sets only AbleToContinue on the reason, so challenge and obstacle come through as
        // empty strings rather than nulls, and the flag as the text False.
        Assert.Equal(("12", "3", 70, 40, 1, "SoftCurrency1", "False", "", ""),
            (fail["song_id"], fail["level"], fail["score"], fail["progress"], fail["currency"], fail["type_currency"], fail["AbleToContinue"], fail["challenge"], fail["obstacle"]));
        var ap = Map(sink.Events[2].Parameters);
        Assert.Equal(("4", "Tundrel", "Replay"), (ap["song_id"], ap["song_name"], ap["item_source"]));
        // The song update leaves the result values, and the result update the song values.
        Assert.Equal((70, "False"), (service.Context.Score, service.Context.AbleToContinue));
    }

    [Fact]
    public void WithoutASinkTheEventIsDroppedWithAnErrorLine()
    {
        using var world = new KitWorld();
        // An empty container leaves the lookup of a sink without a result; the call must then log
        // and return, not throw.
        KitServices.Container(world);

        Filled(new EngagementAnalyticService()).LogEventSongStart();

        Assert.Contains("Analytics Service is not available", world.Lines(Canvasbeat.Engine.Logging.LogLevel.Error));
    }

    [Fact]
    public void PurchaseEventsCarryThePurchaseContext()
    {
        using var world = new KitWorld();
        var sink = new RecordingAnalytics();
        KitServices.Container(world, sink);
        var iap = new IAPAnalytics();
        iap.Context.ItemSource = "shop";
        iap.Context.Screen = "home";
        iap.Context.Order = "1";
        iap.Context.Package = "coins";

        // Both events read the same context; the second one is examined, which shows that sending
        // the first did not clear it.
        iap.IAPClick();
        iap.IAPFailed();

        Assert.Equal(["iap_click", "iap_purchased_fail"], sink.Names);
        Assert.Equal([new("item_source", "shop"), new("screen", "home"), new("order", "1"), new KeyValuePair<string, object>("package", "coins")],
            sink.Events[1].Parameters);
    }

    private static EngagementAnalyticService Filled(EngagementAnalyticService service)
    {
        service.UpdateContext(SongSource.Suggestion);
        service.UpdateContext(Entry("1", "Lanternwake", 2, SongType.SongList, UnlockType.Default));
        service.UpdateContext(Failed(score: 10));
        return service;
    }

    private static SongData Entry(string id, string name, int level, SongType type, UnlockType unlock) =>
        new() { Id = id, Name = name, Level = level, Type = type, UnlockCondition = unlock };

    private static SongPerformance Failed(int score)
    {
        // The performance comes first because the reward and the failure reason are both
        // constructed from it.
        var perf = new SongPerformance { Score = score, Progress = 40, Stars = 1 };
        perf.Reward = new SongReward(perf);
        perf.FailedReason = new SongFailedReason(perf) { AbleToContinue = false };
        return perf;
    }

    /// <summary>
    /// Gives up the order of the parameters, and throws if a name was sent twice.
    /// </summary>
    private static Dictionary<string, object> Map(List<KeyValuePair<string, object>> p) => p.ToDictionary(e => e.Key, e => e.Value);
}
