/*
 * Carries a play's result to the app shell as plain settable values, without checks. The
 * listener's GetPerformance fills Score, Stars, Reward and FailedReason on a fresh instance; the
 * other members keep their defaults there, null for SongName and 0 for the numbers.
 */
namespace Quorvel.Framework;

/// <summary>The outcome of a play.</summary>
public interface ISongPerformance
{
    string? SongName { get; set; }
    int Stars { get; set; }
    int Score { get; set; }
    int PlayTime { get; set; }
    int Progress { get; set; }
    int NoteMidi { get; set; }
    int PlayTimeMidi { get; set; }
    SongReward? Reward { get; set; }
    SongFailedReason? FailedReason { get; set; }
}

public class SongPerformance : ISongPerformance
{
    public string? SongName { get; set; }
    public int Stars { get; set; }
    public int Score { get; set; }
    public int PlayTime { get; set; }
    public int Progress { get; set; }
    public int NoteMidi { get; set; }
    public int PlayTimeMidi { get; set; }
    public SongReward? Reward { get; set; }
    public SongFailedReason? FailedReason { get; set; }
}
