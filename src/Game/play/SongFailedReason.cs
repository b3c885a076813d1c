namespace Quorvel.Framework;

/// <summary>Why a run failed; the texts are empty rather than null, so analytics can always send them.</summary>
public class SongFailedReason
{
    public SongFailedReason(SongPerformance performance)
    {
        Challenge = "";
        Obstacle = "";
        AbleToContinue = true;
    }

    public string Challenge { get; set; }
    public string Obstacle { get; set; }
    public bool AbleToContinue { get; set; }
}
