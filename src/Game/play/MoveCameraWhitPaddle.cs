using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Injection;

/// <summary>Slides the camera rig with the paddle's clip time once it is at or beyond either bound.</summary>
public class MoveCameraWhitPaddle : MonoBehaviour
{
    [Inject] public PaddleController? paddleLogic;
    public float speed;
    public float min;
    public float max;

    protected override void Update()
    {
        if (paddleLogic == null) return;
        var p = transform.localPosition;
        if (p.X >= max || p.X <= min)
            transform.localPosition = new Vector3(paddleLogic.time - 0.4f, p.Y, p.Z) * speed;
    }
}
