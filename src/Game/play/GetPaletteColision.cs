using Canvasbeat.Engine;
using Canvasbeat.Engine.Animation;
using Canvasbeat.Engine.Injection;
using Canvasbeat.Engine.Physics;

/// <summary>The paddle's hit trigger: a paint drop that enters it flies on to the canvas and counts as a hit.</summary>
public class GetPaletteColision : MonoBehaviour
{
    public const string PaintTag = "paint";

    [Inject(Optional = true)] public PathManager? pathManager;
    public StrikeController? resetShot;
    /// <summary>Colliders of any kind that entered.</summary>
    public float countBall;
    public Animator? shotAnimationControler;
    public string[] stringSuperShotAnimations = [];
    private ProgresBar? progresBar;
    /// <summary>Picks the strike; the scene hands in a seeded one for repeatable runs.</summary>
    public Random random = new();

    /// <summary>Told of each drop taken, before it turns to the canvas: for the hit sound and for measuring, not part of the rule.</summary>
    public event Action<MoveToDestinationBasedOnPath>? DropTaken;

    protected override void Start() => progresBar = FindObjectOfType<ProgresBar>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag == PaintTag)
        {
            var view = other.gameObject.GetComponent<PaintDropViewManager>();
            var drop = view?.paintDrop;
            var mover = drop?.movingLogic;
            if (mover != null)
            {
                DropTaken?.Invoke(mover);
                mover.UpdatePathToCanvas(mover.targetPointOnCanvasPosition);
                mover.MoveTowardsCanvas();
                drop!.OnPaintDropStartFlightToCanvas();
                if (progresBar != null) progresBar.AddValue();
            }
        }
        countBall++;
    }

    public void StartSuperShotAnimation()
    {
        if (shotAnimationControler == null || stringSuperShotAnimations.Length == 0) return;
        shotAnimationControler.SetBool(stringSuperShotAnimations[random.Next(stringSuperShotAnimations.Length)], true);
    }

    public void StopSuperShotAnimation()
    {
        if (shotAnimationControler == null) return;
        for (var i = 0; i < 3 && i < stringSuperShotAnimations.Length; i++)
            shotAnimationControler.SetBool(stringSuperShotAnimations[i], false);
    }
}
