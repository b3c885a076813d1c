/*
 * Ends the run when a paint-tagged collider enters the trigger: listeners get the drop's mover,
 * then the game state manager is told. Apart from that, RestarCountBall, which KeyboardPaddle
 * calls on a key press, clears the miss count and advances songCount, which Update watches.
 */
using Canvasbeat.Engine;
using Canvasbeat.Engine.Injection;
using Canvasbeat.Engine.Physics;
using Canvasbeat.Engine.Rendering;
using Quorvel.Framework;

/// <summary>The trigger beyond the paddle: every paint drop that reaches it is a death.</summary>
public class MissShotCather : MonoBehaviour
{
    public const string SongCountKey = "songCount";

    /// <summary>
    /// The first drop takes this from 0 to 1, which already meets the limit.
    /// </summary>
    public float missBall;
    public MusicManager? stopGame;
    public RhytmizationManager? stopSong;
    public GameObject? gameFlowManager;
    public MoveToDestinationBasedOnPath? stop;
    [Inject(Optional = true)] public PaintDrop? stopSplash;
    public ParticleSystem? splashEfect;
    public GameObject? splashPaint;
    public Transform? paintPoint;
    [Inject] public SplashManager? restart;
    [Inject] public GameStateManager? gameStateManager;
    public GameObject? tutorialMenager;
    public int songCount;

    /// <summary>Told of each drop let through, before the death; for measuring, not part of the rule.</summary>
    public event Action<MoveToDestinationBasedOnPath?>? DropMissed;

    protected override void Start() => missBall = 0;

    protected override void Update()
    {
        // Counting from 0, one restart leaves the object alone; the second makes 2 and hides it.
        if (songCount > 1) tutorialMenager?.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag != GetPaletteColision.PaintTag) return;
        missBall++;
        if (missBall >= 1)
        {
            host.Log.Info("DIED");
            missBall = 0;
            // A tagged object without the view component is reported as null.
            DropMissed?.Invoke(other.gameObject.GetComponent<PaintDropViewManager>()?.paintDrop?.movingLogic);
            gameStateManager?.GameDie();
        }
    }

    public void RestarCountBall()
    {
        missBall = 0;
        restart?.RestartScalLeftSplash();
        restart?.RestartScalRightSplash();
        DeactiveTutorial();
        songCount++;
    }

    /// <summary>
    /// Stores a fixed 2, not songCount, so the first restart already writes it.
    /// </summary>
    public void DeactiveTutorial() => host.Environment?.Settings.SetInt(SongCountKey, 2);
}
