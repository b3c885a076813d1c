/*
 * Checks the waypoints PathManager builds for a drop's flight. The stages are chained: the second
 * table point feeds the path to the paddle, whose last point feeds either the end past the line or
 * the path to the canvas. Expected positions are worked out from the two reference points that the
 * Paths helper sets, first at the origin and then away from it.
 */
using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Timing;

namespace Canvasbeat.Game.Tests.Play;

public class PathManagerTests
{
    /// <summary>
    /// Builds a manager whose paddle line stands at e. The spawn point's 5 and 7 are there to show
    /// up in the results if x or y were used by mistake.
    /// </summary>
    private static PathManager Paths(GameHost host, Vector3 e, float spawnZ)
    {
        var paths = new GameObject("PathManager").AddComponent<PathManager>();
        paths.endMovePoint = new GameObject("End").transform;
        paths.endMovePoint.position = e;
        paths.startingSpawnPoint = new GameObject("Spawn").transform;
        paths.startingSpawnPoint.position = new Vector3(5, 7, spawnZ); // only z counts
        return paths;
    }

    [Fact]
    public void TheMiddleLaneRisesBouncesReachesThePaddleLineAndEndsPastIt()
    {
        using var host = new GameHost(new SteppedClock());
        var p = Paths(host, Vector3.Zero, 20);
        var table = p.GetBouncePathToTable(6);
        // With the line at the origin and the spawn at z 20, the depths are 0.56 x 20 = 11.2 and
        // 0.4 x 20 = 8.
        AssertNear(new Vector3(0, 3, 11.2f), table[0]);
        AssertNear(new Vector3(0, -0.8f, 8), table[1]);
        var paddle = p.GetBouncePathToPaddle(table[1]);
        Assert.Equal(table[1], paddle[0]);
        AssertNear(new Vector3(0, 0.8f, 0), paddle[1]);
        AssertNear(new Vector3(0, 0, -8), p.GetEndBouncePosition(paddle[1]).Single());
    }

    [Theory]
    [InlineData(11, 2.25f, 3.25f, 2.925f, 4.095f)]
    [InlineData(0, -2.7f, -3.9f, -3.51f, -4.914f)]
    public void LanesFanOutTowardThePaddleLine(float note, float t1, float t2, float pX, float xX)
    {
        using var host = new GameHost(new SteppedClock());
        var p = Paths(host, Vector3.Zero, 20);
        // Sideways distance grows with each stage. Note 11 is 5 lanes from the middle: 5 x 0.45 =
        // 2.25, 5 x 0.65 = 3.25, then 0.9 x 3.25 = 2.925 and 1.4 x 2.925 = 4.095.
        var table = p.GetBouncePathToTable(note);
        Assert.Equal(t1, table[0].X, 4);
        Assert.Equal(t2, table[1].X, 4);
        var paddle = p.GetBouncePathToPaddle(table[1])[1];
        Assert.Equal(pX, paddle.X, 4);
        Assert.Equal(xX, p.GetEndBouncePosition(paddle)[0].X, 4);
    }

    [Fact]
    public void PathsFollowTheReferencePointsAndEachBuilderReturnsAFreshArray()
    {
        using var host = new GameHost(new SteppedClock());
        var p = Paths(host, new Vector3(1, 2, 3), 13);
        var table = p.GetBouncePathToTable(6);
        // The factor 16 is the spawn's 13 plus the line's 3.
        AssertNear(new Vector3(1, 5, 16 * 0.56f), table[0]);
        AssertNear(new Vector3(1, 1.2f, 16 * 0.4f), table[1]);
        AssertNear(new Vector3(1 + 0.9f * 2, 2.8f, 3), p.GetBouncePathToPaddle(new Vector3(2, 0, 0))[1]);
        var canvas = p.GetPathToCanvas(new Vector3(9, 9, 9), new Vector3(4, 5, 20));
        // The waypoint stands 2 in front of the canvas point; the first argument leaves no trace
        // in it.
        AssertNear(new Vector3(4, 5, 18), canvas.Single());
        // Checked again after the other builders have run: a reused array would hold their points
        // by now.
        Assert.Equal(new Vector3(1, 5, 16 * 0.56f), table[0]);
    }

    [Fact]
    public void TheEndPointPastTheLineFollowsAPaddleLineAwayFromTheOrigin()
    {
        using var host = new GameHost(new SteppedClock());
        var p = Paths(host, new Vector3(1, 2, 3), 20);
        // Height comes from the paddle line, not from the 0.8 passed in.
        AssertNear(new Vector3(1.4f * 2 + 1, 2, 3 - 8), p.GetEndBouncePosition(new Vector3(2, 0.8f, 3)).Single());
        Assert.Equal(new Vector3(1.4f * 2 + 1, 2, 3 - 8), p.endposition);
    }

    [Fact]
    public void OneSharedBuilderGivesEveryDropTheSamePathsAsAFreshOne()
    {
        // The scene has one path manager for every drop: no builder may leak the waypoints of the last call.
        using var host = new GameHost(new SteppedClock());
        var e = new Vector3(1, 2, 3);
        var shared = Paths(host, e, 20);
        // A manager that has not been called before serves as the reference for each comparison,
        // while the shared one goes through all three lanes in turn.
        PathManager Fresh() => Paths(host, e, 20);
        foreach (var note in new[] { 6f, 0f, 11f })
        {
            var table = shared.GetBouncePathToTable(note);
            Assert.Equal(Fresh().GetBouncePathToTable(note), table);
            var paddle = shared.GetBouncePathToPaddle(table[1]);
            Assert.Equal(Fresh().GetBouncePathToPaddle(table[1]), paddle);
            Assert.Equal(Fresh().GetEndBouncePosition(paddle[1]), shared.GetEndBouncePosition(paddle[1]));
            var canvasPoint = new Vector3(note, 4, 20);
            Assert.Equal(Fresh().GetPathToCanvas(paddle[1], canvasPoint), shared.GetPathToCanvas(paddle[1], canvasPoint));
        }
    }

    /// <summary>
    /// Allows for float rounding in the multiplied factors, and names both points on failure.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
