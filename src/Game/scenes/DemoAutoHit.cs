using Canvasbeat.Engine;

namespace Canvasbeat.Game.Scenes;

/// <summary>
/// Demo and test aid, not gameplay: sends every drop to the canvas the moment it reaches the paddle
/// line, with the same calls the paddle makes on a hit, so holes appear without a player.
/// </summary>
public class DemoAutoHit : MonoBehaviour
{
    public PaddleLineWatcher? watcher;
    public int hits;

    protected override void OnEnable()
    {
        if (watcher != null) watcher.DropReachedPaddleLine += Hit;
    }

    protected override void OnDisable()
    {
        if (watcher != null) watcher.DropReachedPaddleLine -= Hit;
    }

    private void Hit(MoveToDestinationBasedOnPath mover)
    {
        mover.UpdatePathToCanvas(mover.targetPointOnCanvasPosition);
        mover.MoveTowardsCanvas();
        mover.GetComponent<PaintDrop>()?.OnPaintDropStartFlightToCanvas();
        hits++;
    }
}
