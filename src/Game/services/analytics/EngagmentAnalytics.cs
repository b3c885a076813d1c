using Canvasbeat.Engine;

namespace Quorvel.Tessaro.Core.Analytics;

/// <summary>
/// The song-event vocabulary: every event sends a fixed list of the context's values, in a fixed order,
/// to the analytics sink of the container.
/// </summary>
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

    protected EngagementContext m_context = new();

    public EngagementContext Context => m_context;

    public void LogEventSongStart() => LogEvent(EVENT_SONG_START, SongWithSource());
    public void LogEventSongEnd() => LogEvent(EVENT_SONG_END, Song());
    public void LogEventSongResult() => LogEvent(EVENT_SONG_RESULT, Result(Song()));
    public void LogEventSongFailed() => LogEvent(EVENT_SONG_FAILED, Failure(Result(Song())));
    public void LogEventSongRevive() => LogEvent(EVENT_SONG_REVIVE, Song());
    public void LogEventSongSuggestShow() => LogEvent(EVENT_SONG_SUGGEST_SHOW, SongWithSource());
    public void LogEventSongSuggestClick() => LogEvent(EVENT_SONG_SUGGEST_CLICK, SongWithSource());
    public void LogEventSongPreview() => LogEvent(EVENT_SONG_PREVIEW, SongWithSource());
    public void LogEventSongPreviewClick() => LogEvent(EVENT_SONG_PREVIEW_CLICK, SongWithSource());
    public void LogEventSongImpression() => LogEvent(EVENT_SONG_IMPRESSION, Song());
    public void LogEventSongClick() => LogEvent(EVENT_SONG_CLICK, SongWithSource());
    public void LogEventSongAp() => LogEvent(EVENT_SONG_AP, SongWithSource());
    public void LogEventContinueImpression() => LogEvent(EVENT_SONG_IMPRESSION_CONTINUE, SongWithSource());

    protected virtual void LogEvent(string eventName, Dictionary<string, object> parameters)
    {
        // The container always holds the sink; without one (no container yet) the event is dropped, not thrown at the caller.
        var analytics = Bootstrap.GetService<IAnalytics>();
        if (analytics == null)
        {
            Debug.LogError("Analytics Service is not available");
            return;
        }
        analytics.LogEvent(eventName, parameters);
    }

    // The song's values; item_source sits between level and unlock where an event carries it.
    private Dictionary<string, object> Song(bool withSource = false)
    {
        var p = new Dictionary<string, object>
        {
            ["song_id"] = m_context.SongId,
            ["song_name"] = m_context.SongName,
            ["type_song"] = m_context.SongType,
            ["level"] = m_context.Level,
        };
        if (withSource) p["item_source"] = m_context.ItemSource;
        p["unlock"] = m_context.Unlock;
        return p;
    }

    private Dictionary<string, object> SongWithSource() => Song(withSource: true);

    private Dictionary<string, object> Result(Dictionary<string, object> p)
    {
        p["progress"] = m_context.Progress;
        p["score"] = m_context.Score;
        p["playtime"] = m_context.PlayTime;
        p["note_midi"] = m_context.NoteMidi;
        p["playtime_midi"] = m_context.PlayTimeMidi;
        p["currency"] = m_context.Currency;
        p["type_currency"] = m_context.CurrencyType;
        return p;
    }

    private Dictionary<string, object> Failure(Dictionary<string, object> p)
    {
        p["challenge"] = m_context.Challenge;
        p["obstacle"] = m_context.Obstacle;
        p["AbleToContinue"] = m_context.AbleToContinue;
        return p;
    }
}
