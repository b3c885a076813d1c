using Canvasbeat.Engine;

/// <summary>Takes the paddle's rotation at once and chases its position with a 0.05 s lag.</summary>
public class FollowPaddle : MonoBehaviour
{
    public Transform? target;
    public float speed;
    public float rotationSpeed;

    protected override void LateUpdate()
    {
        if (target == null) return;
        transform.rotation = target.rotation;
        transform.TweenMove(target.position, PaddleColiders.Lag);
    }
}
