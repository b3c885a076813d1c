using Canvasbeat.Engine;
using Canvasbeat.Engine.Tweening;

/// <summary>Chases the animated paddle with a 0.05 s lag, after every per-frame update.</summary>
public class PaddleColiders : MonoBehaviour
{
    public const float Lag = 0.05f;

    public Transform? target;
    public float speed;
    private readonly MoveChase m_chase = new();

    protected override void LateUpdate()
    {
        if (target != null) m_chase.Move(transform, target.position, Lag);
    }
}
