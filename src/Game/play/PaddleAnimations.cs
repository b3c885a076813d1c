using Canvasbeat.Engine;
using Canvasbeat.Engine.Animation;

/// <summary>Holds a decorative clip ("PaddleAnimation") at a normalised time set by the scene.</summary>
public class PaddleAnimations : MonoBehaviour
{
    public const string ClipState = "PaddleAnimation";

    public Animator? animator;
    public float time;

    protected override void Start()
    {
        if (animator != null) animator.speed = 0;
    }

    protected override void Update() => animator?.Play(ClipState, 0, time);
}
