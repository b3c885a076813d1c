using Quorvel.Tessaro.Core.Analytics;

namespace Quorvel.Framework.Analytics;

/// <summary>Fills the engagement context from the game's own records; each call returns the service for chaining.</summary>
public interface IEngagementAnalyticService : IEngagementAnalytics
{
    IEngagementAnalyticService UpdateContext(ISongData songData);
    IEngagementAnalyticService UpdateContext(ISongPerformance perf);
    IEngagementAnalyticService UpdateContext(SongSource source);
}
