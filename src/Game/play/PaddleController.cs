/*
 * Turns pointer presses and releases into a clip time. A press anchors the finger, Update
 * recomputes the time from that anchor each frame, and a release stores it as the base of the next
 * drag. The animator's speed is zero, so the clip moves only when Play gets a new time.
 */
using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Engine.Animation;
using Quorvel.Framework;

/// <summary>
/// Swings the paddle: the clip "PadleAnimation" carries it across the paddle line, and the finger's
/// horizontal travel since it touched down moves the clip time from where the last drag left it.
/// </summary>
public class PaddleController : MonoBehaviour
{
    public const string ClipState = "PadleAnimation";
    public const float TimeLow = -0.5f;
    public const float TimeHigh = 1.5f;

    public float speed;
    public float min;
    public float max;
    public float timeMin;
    public float timeMax;
    /// <summary>Clip time moved per screen width of finger travel.</summary>
    public float paddleSpeed = 1f;
    public float y;
    public Vector3 startingPosition;
    public Vector2 startingMousePosition;
    public Vector3 actualMousePosition;
    public Vector3 difference;
    public Vector3 saveLastPosytion;
    public Vector3 PaddleMove;
    public static bool NewPosytion;
    public int finger;
    public TutorialManager? paddleTutorialAnimation;
    public MusicManager? startGamplay;
    public Animator? animator;
    public GameStateManager? gameStateManager;
    public float time;
    public bool draggin;
    public Camera? cam;
    /// <summary>
    /// Starts at the same 0.5 that Start gives the clip, so the first drag begins without a jump.
    /// </summary>
    public float savedLastTime = 0.5f;

    protected override void Start()
    {
        saveLastPosytion = new Vector3(Screen.width / 2, 0, 0);
        if (animator != null)
        {
            animator.speed = 0;
            time = 0.5f;
            animator.Play(ClipState, 0, 0.5f);
        }
        else time = 0.5f;
        finger = 0;
    }

    public void PlayerOnPointDown()
    {
        // Only the first finger sets the anchor; a further press just raises the count, which also
        // stops PlayerOnDrag.
        if (finger == 0)
        {
            startingPosition = transform.localPosition;
            var p = InputHandler.GetPlayerInput();
            startingMousePosition = new Vector2(p.X, p.Y);
            draggin = true;
        }
        finger++;
    }

    protected override void Update()
    {
        if (!draggin) return;
        if (time >= TimeLow && time <= TimeHigh)
        {
            // Measured from the anchor, not added up per frame: from 0.5 at paddleSpeed 1, a
            // quarter screen to the right gives 0.75.
            time = savedLastTime + paddleSpeed * (InputHandler.GetPlayerInput().X - startingMousePosition.X) / Screen.width;
            animator?.Play(ClipState, 0, time);
        }
        // Clamping keeps the range check above true on the next frame, so a drag past either end
        // can still come back.
        if (time < TimeLow) time = TimeLow;
        if (time > TimeHigh) time = TimeHigh;
    }

    public void PlayerOnPointUP()
    {
        var p = InputHandler.GetPlayerInput();
        saveLastPosytion = new Vector3(p.X - startingMousePosition.X, p.Y - startingMousePosition.Y, 0);
        savedLastTime = time;
        finger = 0;
        draggin = false;
    }

    public void PlayerOnDrag()
    {
        if (finger != 1) return;
        var local = transform.localPosition;
        float x;
        // Snaps x onto a limit once it is reached or passed; between min and max the position
        // stays as it is.
        if (local.X >= max) x = max;
        else if (local.X <= min) x = min;
        else return;
        transform.localPosition = new Vector3(x, local.Y, local.Z);
    }
}
