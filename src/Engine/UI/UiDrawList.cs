using System.Numerics;
using Canvasbeat.Engine.Rendering;

namespace Canvasbeat.Engine.UI;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>One thing to draw on screen, in screen pixels with the origin at the top left.</summary>
public abstract record UiDrawCommand;

public sealed record UiRect(Vector2 Position, Vector2 Size, Color Color) : UiDrawCommand;

/// <summary>
/// A texture (or part of it, in 0..1 texture coordinates) stretched over a screen rectangle.
/// <c>UvMin</c> is the coordinate shown at the rectangle's bottom-left corner and <c>UvMax</c> at its
/// top-right; v = 0 is the texture's row 0, its bottom row. Widgets clip textures by adjusting these.
/// </summary>
public sealed record UiTexture(Texture2D Texture, Vector2 Position, Vector2 Size, Color Tint, Vector2 UvMin, Vector2 UvMax) : UiDrawCommand;

/// <summary>
/// Text laid out in a box by an anchor; the backend measures and draws it with its font. When
/// <see cref="Clip"/> is set (text inside a scroll list) the backend should draw only inside it.
/// </summary>
public sealed record UiText(string Text, Vector2 Position, Vector2 Size, float FontSize, Color Color, TextAnchor Anchor) : UiDrawCommand
{
    public ScreenRect? Clip { get; init; }
}

/// <summary>What the widgets of one scene want drawn this frame, in order, back to front.</summary>
public sealed class UiDrawList
{
    public List<UiDrawCommand> Commands { get; } = new();
    public void Add(UiDrawCommand c) => Commands.Add(c);
    public void Clear() => Commands.Clear();
}
