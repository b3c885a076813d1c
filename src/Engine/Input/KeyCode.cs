namespace Canvasbeat.Engine.InputSystem;

/// <summary>The keys the game reads, and the first gamepad's buttons, which it reads as keys.</summary>
public enum KeyCode
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Return, Escape, Backspace, Tab,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    F1, F2, F3, F4, F5, F12,
    /// <summary>The face button at the bottom (A on most pads): confirm, and hold the game going.</summary>
    GamepadA,
    /// <summary>The face button on the right (B): back.</summary>
    GamepadB,
    GamepadStart,
    GamepadUp, GamepadDown, GamepadLeft, GamepadRight,
}
