using System.Numerics;
using Canvasbeat.Engine;

/// <summary>
/// Builds the waypoints of a drop's flight from the spawn line and the paddle line: the rise and table
/// bounce, the paddle line, the stretch past it, and the approach to the drop's point on the canvas.
/// </summary>
public class PathManager : MonoBehaviour
{
    public List<Vector3> waypointsList = new();
    /// <summary>Only its z is used.</summary>
    public Transform? startingSpawnPoint;
    /// <summary>The reference point of the paddle line.</summary>
    public Transform? endMovePoint;
    public Transform? canvasPosition;
    public PaintOnCanvas? paintOnCanvasTest;
    public Vector3 endposition;

    private Vector3 E => endMovePoint?.position ?? Vector3.Zero;
    private float SpawnZ => startingSpawnPoint?.position.Z ?? 0f;

    public Vector3[] GetBouncePathToTable(float spawnPosition)
    {
        var e = E;
        var lane = spawnPosition - 6f;
        waypointsList.Clear();
        waypointsList.Add(new Vector3(lane * 0.45f + e.X, e.Y + 3f, (e.Z + SpawnZ) * 0.56f));
        waypointsList.Add(new Vector3(lane * 0.65f + e.X, e.Y - 0.8f, (e.Z + SpawnZ) * 0.4f));
        return waypointsList.ToArray();
    }

    public Vector3[] GetBouncePathToPaddle(Vector3 currentPosition)
    {
        var e = E;
        endposition = new Vector3(e.X + currentPosition.X, e.Y - 1f, e.Z - 5f);
        waypointsList.Clear();
        waypointsList.Add(currentPosition);
        waypointsList.Add(new Vector3(0.9f * currentPosition.X + e.X, e.Y + 0.8f, e.Z));
        return waypointsList.ToArray();
    }

    public Vector3[] GetEndBouncePosition(Vector3 currentPosition)
    {
        var e = E;
        endposition = new Vector3(1.4f * currentPosition.X + e.X, e.Y, e.Z - 8f);
        waypointsList.Clear();
        waypointsList.Add(endposition);
        return waypointsList.ToArray();
    }

    /// <summary>Stops two units short of the canvas point along z; <paramref name="startPosition"/> is not used.</summary>
    public Vector3[] GetPathToCanvas(Vector3 startPosition, Vector3 endPosition)
    {
        waypointsList.Clear();
        waypointsList.Add(new Vector3(endPosition.X, endPosition.Y, endPosition.Z - 2f));
        return waypointsList.ToArray();
    }

    /// <summary>Reserves the canvas painter's next paint point and returns where it lies in the world.</summary>
    public Vector3 GetPathToPointOnCanvas() => paintOnCanvasTest != null ? paintOnCanvasTest.GetPaintSplashPoint() : Vector3.Zero;
}
