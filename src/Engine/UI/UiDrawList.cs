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
    /// <summary>A line wider than <see cref="Size"/> is shortened to fit, ending in "…".</summary>
    public bool Ellipsis { get; init; }
}

/// <summary>
/// What the widgets of one scene want drawn this frame, in order, back to front. A list is built anew
/// each frame into the same object; a command equal to the one at its place in the last frame's list is
/// that same command again, so a screen that does not change allocates nothing to say so.
/// </summary>
public sealed class UiDrawList
{
    private List<UiDrawCommand> m_previous = new();

    public List<UiDrawCommand> Commands { get; private set; } = new();

    public void Add(UiDrawCommand c) => Commands.Add(c);

    /// <summary>Starts the next frame's list; the commands of this one are kept to be reused.</summary>
    public void Clear()
    {
        (m_previous, Commands) = (Commands, m_previous);
        Commands.Clear();
    }

    public void AddRect(Vector2 position, Vector2 size, Color color)
    {
        if (Previous() is UiRect p && p.Position == position && p.Size == size && p.Color == color) Commands.Add(p);
        else Commands.Add(new UiRect(position, size, color));
    }

    public void AddTexture(Texture2D texture, Vector2 position, Vector2 size, Color tint, Vector2 uvMin, Vector2 uvMax)
    {
        if (Previous() is UiTexture p && ReferenceEquals(p.Texture, texture) && p.Position == position && p.Size == size && p.Tint == tint &&
            p.UvMin == uvMin && p.UvMax == uvMax) Commands.Add(p);
        else Commands.Add(new UiTexture(texture, position, size, tint, uvMin, uvMax));
    }

    public void AddText(string text, Vector2 position, Vector2 size, float fontSize, Color color, TextAnchor anchor, ScreenRect? clip,
        bool ellipsis = false)
    {
        if (Previous() is UiText p && p.Text == text && p.Position == position && p.Size == size && p.FontSize == fontSize &&
            p.Color == color && p.Anchor == anchor && p.Clip == clip && p.Ellipsis == ellipsis) Commands.Add(p);
        else Commands.Add(new UiText(text, position, size, fontSize, color, anchor) { Clip = clip, Ellipsis = ellipsis });
    }

    private UiDrawCommand? Previous() => Commands.Count < m_previous.Count ? m_previous[Commands.Count] : null;
}
