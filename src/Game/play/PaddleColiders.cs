using Canvasbeat.Engine;

/// <summary>Chases the animated paddle with a 0.05 s lag, after every per-frame update.</summary>
public class PaddleColiders : MonoBehaviour
{
    public const float Lag = 0.05f;

    public Transform? target;
    public float speed;

    protected override void LateUpdate()
    {
        if (target != null) transform.TweenMove(target.position, Lag);
    }
}
