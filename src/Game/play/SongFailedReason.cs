namespace Quorvel.Framework;

/// <summary>Why a play failed; the game fills no reason and always lets the player continue.</summary>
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
