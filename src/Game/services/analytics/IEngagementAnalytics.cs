/*
 * Logs the steps of a song's life, from impression to result; the methods take no arguments, so
 * callers fill Context first.
 */
namespace Quorvel.Tessaro.Core.Analytics;

public interface IEngagementAnalytics
{
    /// <summary>
    /// Has no setter: change its properties instead of replacing it.
    /// </summary>
    EngagementContext Context { get; }
    void LogEventSongEnd();
    void LogEventSongStart();
    void LogEventSongResult();
    void LogEventSongFailed();
    void LogEventSongRevive();
    void LogEventSongSuggestClick();
    void LogEventSongSuggestShow();
    void LogEventSongPreview();
    void LogEventSongPreviewClick();
    void LogEventSongImpression();
    void LogEventSongClick();
    void LogEventSongAp();
    void LogEventContinueImpression();
}
