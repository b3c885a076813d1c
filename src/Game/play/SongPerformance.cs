namespace Quorvel.Framework;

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
