/*
 * Adds SDK start-up to IAnalytics, so an attribution service can also answer a lookup for
 * IAnalytics.
 */
using Quorvel.Tessaro.Core.Analytics;

namespace Quorvel.Tessaro.Core;

public interface IAppsflyerService : IAnalytics
{
    void Init(string devKey, string ituneId);
    void AppsFlyerTrackerCallbacks();
}
