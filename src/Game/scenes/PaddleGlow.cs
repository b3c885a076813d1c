using Canvasbeat.Engine;
using Canvasbeat.Engine.Rendering;

namespace Canvasbeat.Game.Scenes;

/// <summary>
/// The glow that trails the paddle shows only while the game runs: it follows on game time, so in a frozen
/// game (the hint, a pause, a miss) it would stand where the paddle was a moment ago, a ghost beside it.
/// </summary>
public class PaddleGlow : MonoBehaviour
{
    public MeshRenderer? glow;

    protected override void LateUpdate()
    {
        if (glow != null) glow.enabled = Time.timeScale > 0;
    }
}
