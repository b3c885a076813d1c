namespace Quorvel.Tessaro.Core.Analytics;

/// <summary>The analytics sink every event of the game goes to.</summary>
public interface IAnalytics
{
    void LogEvent(string eventName);
    void LogEvent(string eventName, Dictionary<string, object> parameters);
}
