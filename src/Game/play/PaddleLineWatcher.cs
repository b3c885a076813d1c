using Canvasbeat.Engine;

namespace Canvasbeat.Game.Play;

/// <summary>
/// Told the moment each drop's flight reaches the paddle line, whether or not the paddle takes it:
/// the seam for measuring timing against the audio and for the demo's automatic hits.
/// </summary>
public class PaddleLineWatcher : MonoBehaviour
{
    public event Action<MoveToDestinationBasedOnPath>? DropReachedPaddleLine;

    public void Report(MoveToDestinationBasedOnPath mover) => DropReachedPaddleLine?.Invoke(mover);
}
