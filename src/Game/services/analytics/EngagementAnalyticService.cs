using System.Globalization;
using Quorvel.Tessaro.Core;
using Quorvel.Tessaro.Core.Analytics;

namespace Quorvel.Framework.Analytics;

/// <summary>
/// The game's engagement analytics: one shared context that the screens and states fill from a song,
/// a play result or a source before logging. Each update touches only its own values, so what earlier
/// calls set stays.
/// </summary>
[InjectService]
public class EngagementAnalyticService : EngagmentAnalytics, IEngagementAnalyticService
{
    public IEngagementAnalyticService UpdateContext(ISongData songData)
    {
        Context.SongId = songData.Id;
        Context.SongName = songData.Name;
        Context.SongType = songData.Type.ToString();
        Context.Unlock = songData.UnlockCondition.ToString();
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
        Context.CurrencyType = perf.Reward.CurrencyType.ToString();
        Context.Currency = perf.Reward.Amount;
        Context.Challenge = perf.FailedReason.Challenge;
        Context.Obstacle = perf.FailedReason.Obstacle;
        Context.AbleToContinue = perf.FailedReason.AbleToContinue ? "True" : "False";
        return this;
    }

    public IEngagementAnalyticService UpdateContext(SongSource source)
    {
        Context.ItemSource = source.ToString();
        return this;
    }
}
