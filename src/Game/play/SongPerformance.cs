namespace Quorvel.Framework;

/// <summary>The outcome of a run, as the shell and the analytics read it.</summary>
public class SongPerformance : ISongPerformance
{
    public string SongName { get; set; } = null!;
    public int Stars { get; set; }
    public int Score { get; set; }
    public int PlayTime { get; set; }
    public int Progress { get; set; }
    public int NoteMidi { get; set; }
    public int PlayTimeMidi { get; set; }
    public SongReward Reward { get; set; } = null!;
    public SongFailedReason FailedReason { get; set; } = null!;
}
