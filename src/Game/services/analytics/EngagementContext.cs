namespace Quorvel.Tessaro.Core.Analytics;

/// <summary>The values the engagement events carry; every caller shares one and only overwrites its own part.</summary>
public class EngagementContext
{
    public string? SongId { get; set; }
    public string? SongName { get; set; }
    public string? SongType { get; set; }
    public string? Level { get; set; }
    public string? ItemSource { get; set; }
    public string? Unlock { get; set; }
    public int Progress { get; set; }
    public int Score { get; set; }
    public int PlayTime { get; set; }
    public int NoteMidi { get; set; }
    public int PlayTimeMidi { get; set; }
    public int Currency { get; set; }
    public string? CurrencyType { get; set; }
    public string? Challenge { get; set; }
    public string? Obstacle { get; set; }
    public string? AbleToContinue { get; set; }
}
