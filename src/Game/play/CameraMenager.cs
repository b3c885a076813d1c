using Canvasbeat.Engine;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Engine.Injection;

/// <summary>The camera's shake, for binding to an animation or widget event.</summary>
public class CameraMenager : MonoBehaviour
{
    [Inject] public PaddleController? paddleLogic;
    public float speed;
    public float min;
    public float max;
    public float rotationSpeed;
    public Camera? cam;
    public Camera[] cams = [];

    public void ShakeCamera() => transform.TweenShakePosition(0.3f, 0.8f, 10);
}
