namespace Canvasbeat.Engine.InputSystem;

/// <summary>The first gamepad's buttons the game reads, as flags of what is held.</summary>
[Flags]
public enum GamepadButtons
{
    None = 0,
    A = 1,
    B = 2,
    Start = 4,
    Up = 8,
    Down = 16,
    Left = 32,
    Right = 64,
}

/// <summary>The first gamepad as the backend reads it before a frame: whether one is plugged in, the buttons held, the left stick across (-1 to 1).</summary>
public readonly record struct GamepadReading(bool Connected, GamepadButtons Held, float StickX)
{
    public static GamepadReading Unplugged => default;
}
