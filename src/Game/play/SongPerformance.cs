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

    // What the result screen shows beside the rules' outcome; none of it decides stars or progress.
    public int Caught { get; set; }
    public int Launched { get; set; }
    public int LongestStreak { get; set; }
    /// <summary>The song's best score before this run; 0 when it had none.</summary>
    public int BestScore { get; set; }
    public bool NewBest { get; set; }
    /// <summary>The canvas as this run left it, and the file it was kept in (null when it could not be written).</summary>
    public Canvasbeat.Engine.Rendering.Texture2D? Painting { get; set; }
    public string? PaintingFile { get; set; }
}
