/*
 * Holds the latest values between the UpdateContext calls and the events that Send builds from
 * them. It has no reset: a value stays until it is overwritten.
 */
namespace Quorvel.Tessaro.Core.Analytics;

/// <summary>The values the engagement events carry; each caller refreshes only its own part.</summary>
public class EngagementContext
{
    /// <summary>
    /// The null! initialisers only quiet the compiler: strings are null and numbers 0 until first
    /// set, and an event sent before then carries them like that.
    /// </summary>
    public string SongId { get; set; } = null!;
    public string SongName { get; set; } = null!;
    public string SongType { get; set; } = null!;
    public string Level { get; set; } = null!;
    public string ItemSource { get; set; } = null!;
    public string Unlock { get; set; } = null!;
    public int Progress { get; set; }
    public int Score { get; set; }
    public int PlayTime { get; set; }
    public int NoteMidi { get; set; }
    public int PlayTimeMidi { get; set; }
    public int Currency { get; set; }
    public string CurrencyType { get; set; } = null!;
    public string Challenge { get; set; } = null!;
    public string Obstacle { get; set; } = null!;
    public string AbleToContinue { get; set; } = null!;
}
