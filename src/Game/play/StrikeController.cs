using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Animation;

/// <summary>At the end of a strike clip the parent takes over where the clip left the model.</summary>
public class StrikeController : MonoBehaviour
{
    public const string IdleState = "ShotAnimation";

    private Animator? anim;

    public void AnimationFinished()
    {
        anim = GetComponent<Animator>();
        anim?.Play(IdleState, 0, 0);
        if (transform.parent != null) transform.parent.position = transform.position;
        transform.localPosition = Vector3.Zero;
    }
}
