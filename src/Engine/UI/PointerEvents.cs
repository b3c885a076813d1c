using System.Numerics;

namespace Canvasbeat.Engine.UI;

/// <summary>One pointer event as a widget sees it, in screen pixels (top-left origin).</summary>
public sealed record PointerEventData(Vector2 position, Vector2 delta, Vector2 pressPosition);

/// <summary>Gets the press and the release of a pointer that went down on it.</summary>
public interface IPointerPressHandler
{
    void OnPointerDown(PointerEventData e);
    void OnPointerUp(PointerEventData e);
}

/// <summary>Gets every movement of a pointer that went down on it, or on a child that does not drag.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData e);
}

/// <summary>Gets a press and release on it that was not a drag of a list around it.</summary>
public interface IClickHandler
{
    void OnPointerClick(PointerEventData e);
}

/// <summary>Gets the mouse wheel turned over it (notches, positive away from the player).</summary>
public interface IScrollHandler
{
    void OnScroll(Vector2 position, float notches);
}
