/*
 * An IAnalytics sink with an on/off switch and an overload taking the SDK's own parameter array.
 */
using Canvasbeat.Game.Sdk;
using Quorvel.Tessaro.Core.Analytics;

namespace Quorvel.Tessaro.Core;

public interface IFirebaseAnalytics : IAnalytics
{
    bool Enable { get; set; }
    void LogEvent(string eventName, BackendParameter[] parameters);
}
