/*
 * Forwards static input and screen queries to the current GameHost, looked up on each call, so no
 * state is kept here; presses and releases change only when InputState.BeginFrame latches them.
 */
using System.Numerics;
using Canvasbeat.Engine.InputSystem;

namespace Canvasbeat.Engine;

/// <summary>The running host's pointer and keys. The mouse is touch 0 and mouse button 0.</summary>
public static class Input
{
    private static InputState State => GameHost.Current.Input;

    public static int touchCount => State.touchCount;
    /// <summary>
    /// Throws unless index is 0 and touchCount is 1, so check touchCount first.
    /// </summary>
    public static Touch GetTouch(int index) => State.GetTouch(index);
    public static bool GetMouseButtonDown(int button) => button == 0 && State.PointerDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && State.PointerUp;
    public static Vector2 mousePosition => State.PointerPosition;
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    /// <summary>The text typed in this frame.</summary>
    public static string inputString => State.TypedText;
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);
    /// <summary>
    /// Also true for one frame after a tap that ended before the frame began.
    /// </summary>
    public static bool GetKey(KeyCode key) => State.GetKey(key);
}

public static class Screen
{
    public static int width => GameHost.Current.Screen.width;
    public static int height => GameHost.Current.Screen.height;
}
