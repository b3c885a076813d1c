using Canvasbeat.Game.Play;
using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Audio;
using Canvasbeat.Engine.Injection;
using Canvasbeat.Engine.Tweening;

/// <summary>
/// Flies one drop through its movements, each started by the end of the one before: to the table,
/// to the paddle line (exactly the flight time after launch), past the line, or to the canvas after a hit.
/// A flight aimed at a moment of the song is kept on it over its last stretch: the song as heard can
/// drift from the game clock while the drop flies (the music's start, the device's steps), and the drop
/// then runs that much faster or slower, so it still meets the line as its onset is heard.
/// </summary>
public class MoveToDestinationBasedOnPath : MonoBehaviour
{
    public const string AnimationIdPrefix = "PaintMoveAnimation";

    [Inject] public PathManager? pathLogic;
    [Inject] public PaintOnCanvas? canvasLogic;
    public Vector3[] waypoints = [];
    public Vector3 startingPosition;
    /// <summary>Where the drop paints on arrival, in cover pixels.</summary>
    public Vector2 targetBlobPosition;
    public Vector3 targetPointOnCanvasPosition;
    public string ballAnimationId = "";
    public Vector3 canvasWaypoint;
    public float animTime;
    /// <summary>Told when the flight reaches the paddle line; not part of the flight itself.</summary>
    public PaddleLineWatcher? paddleLineWatcher;
    /// <summary>Game time of the launch and the flight time given then: the flight is due at the paddle line at their sum.</summary>
    public double launchTime;
    public float flightTime;
    /// <summary>The song time the flight is aimed to meet the paddle line at, on <see cref="songClock"/>; NaN for none.</summary>
    public double aimSongTime = double.NaN;
    public AudioSource? songClock;
    private Tween? m_toPaddle;

    /// <summary>Shifts smaller than this are the clock's own noise and leave the flight alone.</summary>
    private const double RetimeDeadBand = 0.001;
    /// <summary>
    /// A flight is moved at most this far from the launch's due: beyond it the song has jumped (a seek) or
    /// stalled (a device that stopped), which says nothing about when the drop should land.
    /// </summary>
    private const double RetimeLimit = 0.25;
    private double m_launchDue;

    private PaintDrop? Drop => GetComponent<PaintDrop>();

    protected override void Start() => host.TimeState.targetFrameRate = 60;

    public void SetupPath(float spawnPosition, float animationTime)
    {
        animTime = animationTime;
        launchTime = Time.timeAsDouble;
        flightTime = animationTime;
        m_launchDue = launchTime + animationTime;
        startingPosition = transform.position;
        waypoints = pathLogic!.GetBouncePathToTable(spawnPosition);
        ballAnimationId = AnimationIdPrefix + gameObject.name;
        MoveToDestinationCurve(animTime * 0.7f, UpdateDestinationToPaddle);
    }

    /// <summary>Keeps the flight aimed at <paramref name="songTime"/> as <paramref name="clock"/> hears it.</summary>
    public void AimAt(double songTime, AudioSource? clock)
    {
        aimSongTime = songTime;
        songClock = clock;
    }

    protected override void Update() => KeepOnTheSong();

    private void KeepOnTheSong()
    {
        if (m_toPaddle is not { } stretch || !stretch.IsActive() || songClock is not { isPlaying: true } clock || double.IsNaN(aimSongTime)) return;
        var now = Time.timeAsDouble;
        var end = now + (aimSongTime - clock.timeAsDouble);
        if (Math.Abs(end - stretch.endTime) < RetimeDeadBand || Math.Abs(end - m_launchDue) > RetimeLimit || end <= now) return;
        stretch.EndAt(end);
        flightTime = (float)(stretch.endTime - launchTime);
    }

    public void GetPathToCanvas(Vector3 blobPoint)
    {
        canvasWaypoint = blobPoint;
        if (canvasLogic != null) targetBlobPosition = canvasLogic.paintPosition;
    }

    public void UpdatePathToCanvas(Vector3 endPathWaypoint) => waypoints = pathLogic!.GetPathToCanvas(transform.position, canvasWaypoint);

    public void MoveTowardsCanvas()
    {
        StopMovingToCurrentDestination();
        Move(PathType.Linear, 0.4f, PaintReachedCanvas);
    }

    public Tween MoveToDestinationCurve(float time, Action onPathComplete) => Move(PathType.CatmullRom, time, onPathComplete);

    private Tween Move(PathType shape, float time, Action onComplete) =>
        transform.TweenPath(waypoints, time, shape, 10).SetEase(Ease.Linear).SetId(ballAnimationId).OnComplete(onComplete);

    public void StopMovingToCurrentDestination() => Tweens.Kill(ballAnimationId);

    public void UpdateDestinationToPaddle()
    {
        waypoints = pathLogic!.GetBouncePathToPaddle(transform.position);
        animTime = animTime + animTime * -0.7f;
        m_toPaddle = MoveToDestinationCurve(animTime, UpdateEndPos);
    }

    public void UpdateEndPos()
    {
        m_toPaddle = null;
        waypoints = pathLogic!.GetEndBouncePosition(transform.position);
        Move(PathType.Linear, 0.3f, ManageBallOnEndPointReached);
        // After the last stretch is under way, so a hit here replaces it like any hit past the line.
        if (paddleLineWatcher) paddleLineWatcher!.Report(this);
    }

    public void ManageBallOnEndPointReached()
    {
        Drop?.CreatSplash(2, 0);
        Destroy(gameObject);
    }

    public void PaintReachedCanvas()
    {
        Drop?.CreatSplash(0, 0);
        canvasLogic?.DrawTheImageOfTargetTextureAndAtTargetPosition(targetBlobPosition);
        Destroy(gameObject);
    }

    public void stopBall()
    {
        host.Log.Info("stopBall");
        StopMovingToCurrentDestination();
        Drop?.CreatSplash(0, 0);
    }

    public void UpdatePaintDropDestination(Vector3 destination) => targetPointOnCanvasPosition = destination;
    public void UpdateBlobPosition(Vector2 blobPosition) => targetBlobPosition = blobPosition;
    public Vector3 GetPointOnCanvasDestination() => targetPointOnCanvasPosition;
    public Vector2 GetPaintDropCanvasDestination() => targetBlobPosition;
}
