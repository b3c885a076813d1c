using Canvasbeat.Engine;
using Canvasbeat.Engine.Animation;
using Canvasbeat.Engine.Physics;
using Canvasbeat.Engine.InputSystem;

/// <summary>Plays a random strike of the paddle when a drop comes near; the same drop starts one strike in a row.</summary>
public class Sensor : MonoBehaviour
{
    public StrikeController? shotAnimation;
    public Animator? shotAnimationControler;
    public string[] stringShotAnimations = [];
    public PaintDrop? splash;
    public StrikeController? resetShot;
    public GameObject? currentBallHit;
    /// <summary>Picks the strike; the scene hands in a seeded one for repeatable runs.</summary>
    public Random random = new();
    /// <summary>L plays a strike (`--debug`).</summary>
    public bool debugKeys;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag != GetPaletteColision.PaintTag) return;
        if (currentBallHit != null && currentBallHit.IsAlive && currentBallHit == other.gameObject) return;
        currentBallHit = other.gameObject;
        if (stringShotAnimations.Length == 0) return;
        shotAnimationControler?.Play(stringShotAnimations[random.Next(stringShotAnimations.Length)], 0, 0);
    }

    protected override void Update()
    {
        // A desktop test key, with --debug only.
        if (debugKeys && Input.GetKeyDown(KeyCode.L) && stringShotAnimations.Length > 0) shotAnimationControler?.Play(stringShotAnimations[0], 0, 0);
    }
}
