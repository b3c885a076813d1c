namespace Quorvel.Framework;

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
