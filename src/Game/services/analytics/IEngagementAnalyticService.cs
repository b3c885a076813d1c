using Quorvel.Tessaro.Core.Analytics;

namespace Quorvel.Framework.Analytics;

/// <summary>Copies the game's values into the engagement context; each call returns the service so calls chain.</summary>
public interface IEngagementAnalyticService : IEngagementAnalytics
{
    IEngagementAnalyticService UpdateContext(ISongData songData);
    IEngagementAnalyticService UpdateContext(ISongPerformance perf);
    IEngagementAnalyticService UpdateContext(SongSource source);
}
