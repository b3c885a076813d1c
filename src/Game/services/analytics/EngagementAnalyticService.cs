/*
 * Translates game records into the context inherited from EngagmentAnalytics, whose event methods
 * read it later. Each UpdateContext overload overwrites only its own fields, so song, performance
 * and source can be refreshed separately and chained before an event is sent. A field that is not
 * refreshed goes out with its earlier value.
 */
using System.Globalization;
using Quorvel.Tessaro.Core;
using Quorvel.Tessaro.Core.Analytics;

namespace Quorvel.Framework.Analytics;

/// <summary>The engagement analytics of the game: copies a song, a run's outcome or a source into the shared context.</summary>
[InjectService]
public class EngagementAnalyticService : EngagmentAnalytics, IEngagementAnalyticService
{
    public IEngagementAnalyticService UpdateContext(ISongData songData)
    {
        Context.SongId = songData.Id;
        Context.SongName = songData.Name;
        Context.SongType = songData.Type.ToString();
        Context.Unlock = songData.UnlockCondition.ToString();
        // The invariant culture keeps the text the same whatever the device's locale.
        Context.Level = songData.Level.ToString(CultureInfo.InvariantCulture);
        return this;
    }

    public IEngagementAnalyticService UpdateContext(ISongPerformance perf)
    {
        Context.Progress = perf.Progress;
        Context.Score = perf.Score;
        Context.PlayTime = perf.PlayTime;
        Context.NoteMidi = perf.NoteMidi;
        Context.PlayTimeMidi = perf.PlayTimeMidi;
        // A run without a reward or a failure reason writes null, or 0 for the amount, over what
        // an earlier run left, so old values do not reach the next event.
        Context.CurrencyType = perf.Reward?.CurrencyType.ToString();
        Context.Currency = perf.Reward?.Amount ?? 0;
        Context.Challenge = perf.FailedReason?.Challenge;
        Context.Obstacle = perf.FailedReason?.Obstacle;
        Context.AbleToContinue = perf.FailedReason?.AbleToContinue.ToString();
        return this;
    }

    public IEngagementAnalyticService UpdateContext(SongSource source)
    {
        Context.ItemSource = source.ToString();
        return this;
    }
}
