using Canvasbeat.Engine;
using Canvasbeat.Engine.InputSystem;

namespace Canvasbeat.Game.Play;

/// <summary>
/// The keys as an alternative to the mouse: Left and Right (A and D too, unless they are the canvas's debug
/// keys) swing the paddle at a steady speed, and Space stands in for the finger that holds the game going.
/// A gamepad does the same: its d-pad and left stick swing (the stick as far as it is pushed), its A holds.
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
            if (Input.GetKeyUp(KeyCode.Space) || Input.GetKeyUp(KeyCode.GamepadA)) m_spaceHeld = false;
            return;
        }
        if (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.GamepadA))
        {
            m_spaceHeld = true;
            hint?.OnButtonDown();
            missCatcher?.RestarCountBall();
        }
        else if ((Input.GetKeyUp(KeyCode.Space) || Input.GetKeyUp(KeyCode.GamepadA)) && m_spaceHeld && !Input.GetKey(KeyCode.Space) && !Input.GetKey(KeyCode.GamepadA))
        {
            m_spaceHeld = false;
            hint?.OnButtonUp();
        }
        Move(Direction());
    }

    private float Direction()
    {
        var left = Input.GetKey(KeyCode.LeftArrow) || Input.GetKey(KeyCode.GamepadLeft) || (letterKeys && Input.GetKey(KeyCode.A));
        var right = Input.GetKey(KeyCode.RightArrow) || Input.GetKey(KeyCode.GamepadRight) || (letterKeys && Input.GetKey(KeyCode.D));
        var keys = (right ? 1 : 0) - (left ? 1 : 0);
        return keys != 0 ? keys : host.Input.GamepadStickX;
    }

    private void Move(float direction)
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
