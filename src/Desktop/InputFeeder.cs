using System.Numerics;
using Canvasbeat.Engine.InputSystem;
using Raylib_cs;

namespace Canvasbeat.Desktop;

/// <summary>Reports the window's mouse (touch 0), keys and first gamepad to the host's input before each frame.</summary>
internal static class InputFeeder
{
    private static readonly (KeyCode Engine, KeyboardKey Raylib)[] s_keys = BuildKeys();
    private static readonly List<(bool Pressed, Vector2 Position)> s_clicks = new();

    public static void Feed(InputState input)
    {
        input.WindowFocused = Raylib.IsWindowFocused();
        input.WindowMinimized = Raylib.IsWindowMinimized();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) input.TypeChar(c);
        if (PastePressed()) Paste(input);
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.Scroll(wheel);
        var mouse = Raylib.GetMousePosition();
        s_clicks.Clear();
        if (Window.QuickClicks.Installed) Window.QuickClicks.Drain(s_clicks);
        // A scripted pointer (the autoplayer) is not overridden by the real mouse.
        if (!input.PointerScripted)
        {
            if (Window.QuickClicks.Installed)
            {
                // Every press and release in order: a click that began and ended since the last frame still counts.
                foreach (var (pressed, at) in s_clicks)
                {
                    if (pressed) input.PressPointer(at);
                    else input.ReleasePointer(at);
                }
                if (s_clicks.Count == 0) input.MovePointer(mouse);
            }
            else if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PressPointer(mouse);
            else if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.ReleasePointer(mouse);
            else input.MovePointer(mouse);
        }
        foreach (var (engine, key) in s_keys)
        {
            if (Raylib.IsKeyPressed(key)) input.PressKey(engine);
            if (Raylib.IsKeyReleased(key)) input.ReleaseKey(engine);
        }
        FeedGamepad(input);
        // A key pressed and released between two frames leaves no state behind, only its press in the
        // queue: it is reported as a tap, so a quick press is not lost.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (!Raylib.IsKeyDown((KeyboardKey)k) && Engine((KeyboardKey)k) is { } tapped) input.TapKey(tapped);
    }

    private static readonly (GamepadButtons Engine, GamepadButton Raylib)[] s_pad =
    [
        (GamepadButtons.A, GamepadButton.RightFaceDown), (GamepadButtons.B, GamepadButton.RightFaceRight),
        (GamepadButtons.Start, GamepadButton.MiddleRight),
        (GamepadButtons.Up, GamepadButton.LeftFaceUp), (GamepadButtons.Down, GamepadButton.LeftFaceDown),
        (GamepadButtons.Left, GamepadButton.LeftFaceLeft), (GamepadButtons.Right, GamepadButton.LeftFaceRight),
    ];

    /// <summary>The first pad as raylib sees it; what its buttons and stick mean is the engine's.</summary>
    private static void FeedGamepad(InputState input)
    {
        if (!Raylib.IsGamepadAvailable(0))
        {
            input.ReadGamepad(GamepadReading.Unplugged);
            return;
        }
        var held = GamepadButtons.None;
        foreach (var (engine, button) in s_pad)
            if (Raylib.IsGamepadButtonDown(0, button)) held |= engine;
        input.ReadGamepad(new GamepadReading(true, held, Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX)));
    }

    private static KeyCode? Engine(KeyboardKey key)
    {
        foreach (var (engine, raylib) in s_keys)
            if (raylib == key) return engine;
        return null;
    }

    /// <summary>The most of the clipboard a paste types: a path or a search, not a document.</summary>
    public const int MaxPaste = 4096;

    /// <summary>Ctrl+V (Cmd+V on a Mac) or Shift+Insert.</summary>
    private static bool PastePressed()
    {
        var control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
            || Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper);
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        return control && Raylib.IsKeyPressed(KeyboardKey.V) || shift && Raylib.IsKeyPressed(KeyboardKey.Insert);
    }

    /// <summary>The clipboard's text reaches the game as if typed, so whatever takes typing takes a paste too.</summary>
    private static void Paste(InputState input)
    {
        var text = Raylib.GetClipboardText_();
        if (string.IsNullOrEmpty(text)) return;
        if (text.Length > MaxPaste) text = text[..MaxPaste];
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) input.TypeChar(char.ConvertToUtf32(text[i], text[++i]));
            else if (!char.IsSurrogate(text[i])) input.TypeChar(text[i]);
        }
    }

    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var keys = new List<(KeyCode, KeyboardKey)>();
        for (var i = 0; i < 26; i++) keys.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) keys.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        keys.AddRange([
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.F1, KeyboardKey.F1), (KeyCode.F2, KeyboardKey.F2), (KeyCode.F3, KeyboardKey.F3),
            (KeyCode.F4, KeyboardKey.F4), (KeyCode.F5, KeyboardKey.F5), (KeyCode.F12, KeyboardKey.F12),
        ]);
        return keys.ToArray();
    }
}
