namespace Canvasbeat.Engine.InputSystem;

/// <summary>The window's size in pixels; portrait 540 × 960 until the backend says otherwise.</summary>
public sealed class ScreenState
{
    public int width = 540;
    public int height = 960;
}
