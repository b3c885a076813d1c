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
    public static readonly Vector3 Camera = new(0, 8.8f, -11.5f);
    public static readonly Vector3 CameraLooksAt = new(0, 2.3f, 7.5f);
    public const float CameraFieldOfView = 60f;
    /// <summary>The narrowest screen shape (width over height) that sees the whole width of the field at that field of view.</summary>
    public const float CameraMinAspect = 9f / 16;
    /// <summary>The table's surface, where drops bounce (the paddle line's height − 0.8).</summary>
    public const float TableY = -0.8f;
    public const float DropRadius = 0.25f;

    /// <summary>The height at which drops cross the paddle line (its reference point + 0.8): the paddle flies there.</summary>
    public const float PaddleY = 0.8f;
    /// <summary>The paddle line's x of the outermost lanes, −6 and +5 from the middle note, each 0.585 apart.</summary>
    public const float LaneStep = 0.585f;
    /// <summary>Where the paddle clip carries the paddle at normalised times 0 and 1: a little beyond the outer lanes.</summary>
    public const float PaddleLeft = -4.0f;
    public const float PaddleRight = 3.4f;
    public static readonly Vector3 PaddleSize = new(1.3f, 0.7f, 0.14f);
    /// <summary>The hit trigger, a thin slab just behind the paddle's face so a drop is taken as it reaches the line.</summary>
    public static readonly Vector3 HitTriggerSize = new(1.3f, 1.2f, 0.3f);
    public const float HitTriggerZ = -0.095f;
}
