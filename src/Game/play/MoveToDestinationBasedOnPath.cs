using Canvasbeat.Game.Play;
using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Injection;
using Canvasbeat.Engine.Tweening;

/// <summary>
/// Flies one drop through its movements, each started by the end of the one before: to the table,
/// to the paddle line (exactly the flight time after launch), past the line, or to the canvas after a hit.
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

    private PaintDrop? Drop => GetComponent<PaintDrop>();

    protected override void Start() => host.TimeState.targetFrameRate = 60;

    public void SetupPath(float spawnPosition, float animationTime)
    {
        animTime = animationTime;
        launchTime = Time.timeAsDouble;
        flightTime = animationTime;
        startingPosition = transform.position;
        waypoints = pathLogic!.GetBouncePathToTable(spawnPosition);
        ballAnimationId = AnimationIdPrefix + gameObject.name;
        MoveToDestinationCurve(animTime * 0.7f, UpdateDestinationToPaddle);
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

    public void MoveToDestinationCurve(float time, Action onPathComplete) => Move(PathType.CatmullRom, time, onPathComplete);

    private void Move(PathType shape, float time, Action onComplete) =>
        transform.TweenPath(waypoints, time, shape, 10).SetEase(Ease.Linear).SetId(ballAnimationId).OnComplete(onComplete);

    public void StopMovingToCurrentDestination() => Tweens.Kill(ballAnimationId);

    public void UpdateDestinationToPaddle()
    {
        waypoints = pathLogic!.GetBouncePathToPaddle(transform.position);
        animTime = animTime + animTime * -0.7f;
        MoveToDestinationCurve(animTime, UpdateEndPos);
    }

    public void UpdateEndPos()
    {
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
