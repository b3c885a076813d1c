using System.Numerics;

namespace Canvasbeat.Engine.InputSystem;

/// <summary>
/// Pointer and keys as the frame sees them. The backend (or a test) reports what happens between frames;
/// presses and releases are latched so a tap shorter than a frame is still seen. The mouse is touch 0.
/// </summary>
public sealed class InputState
{
    private readonly KeySet m_held = new();
    private readonly KeySet m_pressedPending = new();
    private readonly KeySet m_releasedPending = new();
    private readonly KeySet m_down = new();
    private readonly KeySet m_up = new();

    private bool m_pointerHeld;
    private bool m_pointerPressedPending;
    private bool m_pointerReleasedPending;
    private Vector2 m_pointerPosition;
    private Vector2 m_framePointerPosition;
    private Vector2 m_lastFramePointerPosition;

    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    public bool PointerHeld { get; private set; }
    public Vector2 PointerPosition => m_framePointerPosition;
    public Vector2 PointerDelta { get; private set; }
    public bool QuitRequested { get; set; }
    /// <summary>The first gamepad's left stick across, -1 (left) to 1 (right); 0 without a pad.</summary>
    public float GamepadStickX { get; private set; }
    /// <summary>Whether the window has the keyboard focus, as the backend last reported; without a window it always has.</summary>
    public bool WindowFocused { get; set; } = true;
    /// <summary>Whether the window is minimised, as the backend last reported.</summary>
    public bool WindowMinimized { get; set; }

    /// <summary>Wheel notches turned since the last frame (positive away from the player), as the frame sees them.</summary>
    public float ScrollDelta { get; private set; }
    private float m_scrollPending;

    /// <summary>
    /// While set, the window leaves the pointer alone: a script (the autoplayer) moves and presses it
    /// instead, and the real mouse would only fight it.
    /// </summary>
    public bool PointerScripted { get; set; }

    // What happened since the last frame, reported by the backend or a test.
    public void MovePointer(Vector2 position) => m_pointerPosition = position;

    public void PressPointer(Vector2 position)
    {
        m_pointerPosition = position;
        if (!m_pointerHeld) m_pointerPressedPending = true;
        m_pointerHeld = true;
    }

    public void ReleasePointer(Vector2 position)
    {
        m_pointerPosition = position;
        if (m_pointerHeld) m_pointerReleasedPending = true;
        m_pointerHeld = false;
    }

    public void Scroll(float notches) => m_scrollPending += notches;

    private readonly System.Text.StringBuilder m_typedPending = new();

    /// <summary>The text typed since the last frame, as the keyboard layout makes it; empty when none.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>One typed character, by its Unicode code point (a character the layout made, not a key).</summary>
    public void TypeChar(int codePoint)
    {
        if (codePoint is < 0x20 or > 0x10FFFF or (>= 0xD800 and <= 0xDFFF) || codePoint == 0x7F) return;
        m_typedPending.Append(char.ConvertFromUtf32(codePoint));
    }

    public void PressKey(KeyCode key)
    {
        if (m_held.Add(key)) m_pressedPending.Add(key);
    }

    public void ReleaseKey(KeyCode key)
    {
        if (m_held.Remove(key)) m_releasedPending.Add(key);
    }

    /// <summary>Below this the stick reads 0: a resting stick seldom reads exactly 0.</summary>
    public const float GamepadDeadZone = 0.2f;

    private static readonly (GamepadButtons Button, KeyCode Key)[] s_padKeys =
    [
        (GamepadButtons.A, KeyCode.GamepadA), (GamepadButtons.B, KeyCode.GamepadB), (GamepadButtons.Start, KeyCode.GamepadStart),
        (GamepadButtons.Up, KeyCode.GamepadUp), (GamepadButtons.Down, KeyCode.GamepadDown),
        (GamepadButtons.Left, KeyCode.GamepadLeft), (GamepadButtons.Right, KeyCode.GamepadRight),
    ];

    /// <summary>
    /// The pad as it is now: its buttons become keys pressed and released as they change, and its stick
    /// <see cref="GamepadStickX"/>, 0 inside the dead zone and from there rising evenly to ±1. A pad
    /// unplugged lets go of everything it held.
    /// </summary>
    public void ReadGamepad(in GamepadReading pad)
    {
        var held = pad.Connected ? pad.Held : GamepadButtons.None;
        foreach (var (button, key) in s_padKeys)
        {
            if ((held & button) != 0) PressKey(key);
            else ReleaseKey(key);
        }
        var x = pad.Connected && float.IsFinite(pad.StickX) ? Math.Clamp(pad.StickX, -1, 1) : 0;
        GamepadStickX = MathF.Abs(x) < GamepadDeadZone ? 0 : MathF.Sign(x) * (MathF.Abs(x) - GamepadDeadZone) / (1 - GamepadDeadZone);
    }

    /// <summary>Presses and releases at once: seen as down in the next frame.</summary>
    public void TapKey(KeyCode key)
    {
        m_pressedPending.Add(key);
        m_releasedPending.Add(key);
    }

    internal void BeginFrame()
    {
        m_down.CopyFrom(m_pressedPending);
        m_up.CopyFrom(m_releasedPending);
        m_pressedPending.Clear();
        m_releasedPending.Clear();

        // Only a frame in which something was typed makes a string.
        TypedText = m_typedPending.Length == 0 ? "" : m_typedPending.ToString();
        m_typedPending.Clear();
        ScrollDelta = m_scrollPending;
        m_scrollPending = 0;
        PointerDown = m_pointerPressedPending;
        PointerUp = m_pointerReleasedPending;
        PointerHeld = m_pointerHeld || PointerDown;
        m_pointerPressedPending = false;
        m_pointerReleasedPending = false;
        m_lastFramePointerPosition = m_framePointerPosition;
        m_framePointerPosition = m_pointerPosition;
        PointerDelta = PointerDown ? Vector2.Zero : m_framePointerPosition - m_lastFramePointerPosition;
    }

    internal void EndFrame() { }

    public bool GetKeyDown(KeyCode key) => m_down.Contains(key);
    public bool GetKeyUp(KeyCode key) => m_up.Contains(key);
    public bool GetKey(KeyCode key) => m_held.Contains(key) || m_down.Contains(key);

    public int touchCount => PointerHeld || PointerUp ? 1 : 0;

    public Touch GetTouch(int index)
    {
        if (index != 0 || touchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), "No such touch.");
        var phase = PointerDown ? TouchPhase.Began
            : PointerUp ? TouchPhase.Ended
            : PointerDelta != Vector2.Zero ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(0, PointerPosition, PointerDelta, phase);
    }
}
