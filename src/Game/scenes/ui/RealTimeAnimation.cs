using Canvasbeat.Engine;
using Canvasbeat.Engine.Animation;

namespace Canvasbeat.Game.Scenes.UI;

/// <summary>Runs an animator on real time: it adds what the time scale held back from the animator's own step.</summary>
public class RealTimeAnimation : MonoBehaviour
{
    public Animator? animator;

    protected override void LateUpdate()
    {
        if (animator == null || !animator.isActiveAndEnabled) return;
        var missing = Time.unscaledDeltaTime - Time.deltaTime;
        if (missing > 0) animator.Evaluate(missing);
    }
}
