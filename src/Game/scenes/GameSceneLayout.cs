using System.Numerics;

namespace Canvasbeat.Game.Scenes;

/// <summary>
/// Where the game scene puts things, in world units. The camera looks along +z from behind the paddle
/// line: drops rise at the far spawn line, bounce on the table and come to the paddle line in front;
/// the canvas stands upright just behind the spawn line.
/// </summary>
public static class GameSceneLayout
{
    public static readonly Vector3 EndMovePoint = new(0, 0, 0);
    public static readonly Vector3 StartingSpawnPoint = new(0, 0, 14);
    public static readonly Vector3 DropsParent = new(0, 0.2f, 14);
    public static readonly Vector3 Canvas = new(0, 5.0f, 16.5f);
    public static readonly Vector3 Camera = new(0, 4.2f, -10.5f);
    public static readonly Vector3 CameraLooksAt = new(0, 1.4f, 8f);
    public const float CameraFieldOfView = 60f;
    /// <summary>The table's surface, where drops bounce (the paddle line's height − 0.8).</summary>
    public const float TableY = -0.8f;
    public const float DropRadius = 0.25f;
}
