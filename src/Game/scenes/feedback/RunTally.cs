using Canvasbeat.Engine;

namespace Canvasbeat.Game.Scenes;

/// <summary>
/// What a run has done so far beyond its score: drops launched and caught, the current streak of catches
/// and the longest. It only listens; nothing in the run's rules reads it.
/// </summary>
public class RunTally : MonoBehaviour
{
    public int launched;
    public int caught;
    public int streak;
    public int longestStreak;

    /// <summary>Told of each catch with the streak it makes (1 for the first catch after a miss).</summary>
    public event Action<MoveToDestinationBasedOnPath, int>? Caught;
    public event Action<MoveToDestinationBasedOnPath?>? Missed;

    public void Listen(PaintingDropsSpawner spawner, GetPaletteColision hits, MissShotCather misses)
    {
        spawner.DropSpawned += _ => launched++;
        hits.DropTaken += OnCaught;
        misses.DropMissed += OnMissed;
    }

    private void OnCaught(MoveToDestinationBasedOnPath drop)
    {
        caught++;
        streak++;
        if (streak > longestStreak) longestStreak = streak;
        Caught?.Invoke(drop, streak);
    }

    private void OnMissed(MoveToDestinationBasedOnPath? drop)
    {
        streak = 0;
        Missed?.Invoke(drop);
    }
}
