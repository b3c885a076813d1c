using System.Numerics;

namespace Canvasbeat.Engine.UI;

/// <summary>
/// Where a widget sits inside its parent's rectangle, in reference pixels with y up. The anchors are
/// fractions of the parent's rectangle; the object's <c>transform.localPosition</c> (x, y) is the pivot's
/// offset from the anchors' reference point, and its <c>localScale</c> (x, y) scales the rectangle and its
/// children about the pivot. An object under a canvas without one fills its parent.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Size added to the anchors' span (the whole size when both anchors coincide).</summary>
    public Vector2 sizeDelta = new(100, 100);

    public Vector2 anchoredPosition
    {
        get => new(transform.localPosition.X, transform.localPosition.Y);
        set => transform.localPosition = new Vector3(value.X, value.Y, transform.localPosition.Z);
    }

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0, float right = 0, float bottom = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        return this;
    }

    /// <summary>A fixed size placed at one anchor point of the parent (0,0 bottom left, 1,1 top right).</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotAt ?? anchor;
        sizeDelta = size;
        anchoredPosition = offset;
        return this;
    }

    /// <summary>The size of this rectangle inside a parent of the given size.</summary>
    public Vector2 SizeIn(Vector2 parentSize) => (anchorMax - anchorMin) * parentSize + sizeDelta;

    /// <summary>This rectangle's current size in reference pixels, from the canvas down.</summary>
    public Vector2 rectSize => UiLayout.Resolve(gameObject).Size;
}
