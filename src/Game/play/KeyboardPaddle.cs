using Canvasbeat.Engine;
using Canvasbeat.Engine.InputSystem;

namespace Canvasbeat.Game.Play;

/// <summary>
/// The keys as an alternative to the mouse: Left and Right (A and D too, unless they are the canvas's debug
/// keys) swing the paddle at a steady speed, and Space stands in for the finger that holds the game going.
/// </summary>
public class KeyboardPaddle : MonoBehaviour
{
    /// <summary>Clip time per second: the paddle crosses the line from end to end in under half a second.</summary>
    public float speed = 2.4f;
    public PaddleController? paddle;
    public TutManager? hint;
    public MissShotCather? missCatcher;
    public PauseController? pause;
    public bool letterKeys = true;
    private bool m_spaceHeld;

    protected override void Update()
    {
        // Keys reach the run only while it is in front: the mouse's touches stop at the screen over it, and so
        // must Space, or it would release the hint under the revive screen.
        if (pause != null && (pause.IsPaused || !pause.RunInFront))
        {
            // A Space let go meanwhile must not bring the hint back on its own later.
            if (Input.GetKeyUp(KeyCode.Space)) m_spaceHeld = false;
            return;
        }
        if (Input.GetKeyDown(KeyCode.Space))
        {
            m_spaceHeld = true;
            hint?.OnButtonDown();
            missCatcher?.RestarCountBall();
        }
        else if (Input.GetKeyUp(KeyCode.Space) && m_spaceHeld)
        {
            m_spaceHeld = false;
            hint?.OnButtonUp();
        }
        Move(Direction());
    }

    private int Direction()
    {
        var left = Input.GetKey(KeyCode.LeftArrow) || (letterKeys && Input.GetKey(KeyCode.A));
        var right = Input.GetKey(KeyCode.RightArrow) || (letterKeys && Input.GetKey(KeyCode.D));
        return (right ? 1 : 0) - (left ? 1 : 0);
    }

    private void Move(int direction)
    {
        // The mouse has the paddle while it drags; a frozen game (the hint) does not move it either.
        if (direction == 0 || paddle == null || paddle.draggin) return;
        var time = Math.Clamp(Math.Clamp(paddle.time, 0, 1) + direction * speed * Time.deltaTime, 0, 1);
        paddle.time = time;
        // A later drag goes on from where the keys left the paddle.
        paddle.savedLastTime = time;
        paddle.animator?.Play(PaddleController.ClipState, 0, time);
    }
}
