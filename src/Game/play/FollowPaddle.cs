using Canvasbeat.Engine;
using Canvasbeat.Engine.Tweening;

/// <summary>Takes the paddle's rotation at once and chases its position with a 0.05 s lag.</summary>
public class FollowPaddle : MonoBehaviour
{
    public Transform? target;
    public float speed;
    private readonly MoveChase m_chase = new();
    public float rotationSpeed;

    protected override void LateUpdate()
    {
        if (target == null) return;
        transform.rotation = target.rotation;
        m_chase.Move(transform, target.position, PaddleColiders.Lag);
    }
}
