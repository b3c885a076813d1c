/*
 * Holds a run's result as plain settable values; the name, reward and failure reason can each be
 * null independently.
 */
namespace Quorvel.Framework;

/// <summary>The outcome of a run.</summary>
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
