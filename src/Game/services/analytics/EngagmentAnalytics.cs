/*
 * Builds and sends the engagement events about songs. Callers fill Context first and then call a
 * LogEvent method, which hands Send the event's name and the flags that choose its groups of
 * parameters. Send reads the context at that moment into a dictionary and passes it to the virtual
 * LogEvent, which forwards it to the registered IAnalytics. One context serves all events of an
 * instance and is not cleared after sending.
 */
namespace Quorvel.Tessaro.Core.Analytics;

/// <summary>The engagement event vocabulary: each event is sent with its parameters taken from the context.</summary>
public class EngagmentAnalytics : IEngagementAnalytics
{
    public const string EVENT_SONG_START = "song_start";
    public const string EVENT_SONG_END = "song_end";
    public const string EVENT_SONG_RESULT = "song_result";
    public const string EVENT_SONG_FAILED = "song_fail";
    public const string EVENT_SONG_REVIVE = "song_revive";
    public const string EVENT_SONG_SUGGEST_SHOW = "song_suggest_show";
    public const string EVENT_SONG_SUGGEST_CLICK = "song_suggest_click";
    public const string EVENT_SONG_PREVIEW = "song_preview";
    public const string EVENT_SONG_PREVIEW_CLICK = "song_preview_click";
    public const string EVENT_SONG_IMPRESSION = "song_impression";
    public const string EVENT_SONG_CLICK = "song_click";
    public const string EVENT_SONG_AP = "song_ap";
    public const string EVENT_SONG_IMPRESSION_CONTINUE = "continue_impression";

    private readonly EngagementContext m_context = new();

    public EngagementContext Context => m_context;

    public void LogEventSongEnd() => Send(EVENT_SONG_END, source: false);
    public void LogEventSongStart() => Send(EVENT_SONG_START, source: true);
    public void LogEventSongResult() => Send(EVENT_SONG_RESULT, source: false, result: true);
    /// <summary>
    /// The failure group comes on top of the result group: 5 song fields, 7 result fields and 3
    /// failure fields make 15. A plain result carries 12, and a start, with its source, 6.
    /// </summary>
    public void LogEventSongFailed() => Send(EVENT_SONG_FAILED, source: false, result: true, failure: true);
    public void LogEventSongRevive() => Send(EVENT_SONG_REVIVE, source: false);
    public void LogEventSongSuggestClick() => Send(EVENT_SONG_SUGGEST_CLICK, source: true);
    public void LogEventSongSuggestShow() => Send(EVENT_SONG_SUGGEST_SHOW, source: true);
    public void LogEventSongPreview() => Send(EVENT_SONG_PREVIEW, source: true);
    public void LogEventSongPreviewClick() => Send(EVENT_SONG_PREVIEW_CLICK, source: true);
    public void LogEventSongImpression() => Send(EVENT_SONG_IMPRESSION, source: false);
    public void LogEventSongClick() => Send(EVENT_SONG_CLICK, source: true);
    public void LogEventSongAp() => Send(EVENT_SONG_AP, source: true);
    public void LogEventContinueImpression() => Send(EVENT_SONG_IMPRESSION_CONTINUE, source: true);

    /// <summary>
    /// The events built by Send all leave through here, so a subclass can redirect them with one
    /// override. Without a container or a registered IAnalytics the event is dropped silently.
    /// </summary>
    protected virtual void LogEvent(string eventName, Dictionary<string, object> parameters) =>
        Bootstrap.GetService<IAnalytics>()?.LogEvent(eventName, parameters);

    private void Send(string name, bool source, bool result = false, bool failure = false)
    {
        var c = m_context;
        // A new dictionary for each event keeps later context updates from altering one already
        // handed over. Strings not yet set go in as null values, with their keys still present.
        var p = new Dictionary<string, object>
        {
            ["song_id"] = c.SongId!,
            ["song_name"] = c.SongName!,
            ["type_song"] = c.SongType!,
            ["level"] = c.Level!,
        };
        if (source) p["item_source"] = c.ItemSource!;
        p["unlock"] = c.Unlock!;
        if (result)
        {
            p["progress"] = c.Progress;
            p["score"] = c.Score;
            p["playtime"] = c.PlayTime;
            p["note_midi"] = c.NoteMidi;
            p["playtime_midi"] = c.PlayTimeMidi;
            p["currency"] = c.Currency;
            p["type_currency"] = c.CurrencyType!;
        }
        if (failure)
        {
            p["challenge"] = c.Challenge!;
            p["obstacle"] = c.Obstacle!;
            p["AbleToContinue"] = c.AbleToContinue!;
        }
        LogEvent(name, p);
    }
}
