using System.Numerics;
using Canvasbeat.Engine;

/// <summary>Where the finger is: touch 0, or the mouse while no touch is active.</summary>
public static class InputHandler
{
    // The mouse is touch 0 only while pressed; between presses its position still answers, so a
    // handler that runs without a touch reads the pointer instead of failing.
    public static Vector2 GetPlayerInput() => Input.touchCount > 0 ? Input.GetTouch(0).position : Input.mousePosition;
}
