using System.Numerics;

namespace Canvasbeat.Engine.UI;

/// <summary>Maps a rectangle's local coordinates (reference pixels, y up, origin at its bottom left) to screen pixels.</summary>
public readonly record struct UiSpace(Vector2 Offset, Vector2 Scale, Vector2 Size)
{
    public Vector2 ToScreen(Vector2 local) => Offset + Scale * local;

    public Vector2 FromScreen(Vector2 screen) => (screen - Offset) / Scale;

    /// <summary>The rectangle on screen (top-left origin).</summary>
    public ScreenRect Rect
    {
        get
        {
            var a = ToScreen(Vector2.Zero);
            var b = ToScreen(Size);
            return new ScreenRect(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    /// <summary>Screen pixels per reference pixel, for font sizes.</summary>
    public float PixelScale => MathF.Abs(Scale.Y);

    /// <summary>The space of a child laid out by <paramref name="rt"/> (or filling this one) with the child's transform.</summary>
    public UiSpace Child(RectTransform? rt, Transform t)
    {
        var size = rt?.SizeIn(Size) ?? Size;
        var aMin = rt?.anchorMin ?? Vector2.Zero;
        var aMax = rt?.anchorMax ?? Vector2.One;
        var pivot = rt?.pivot ?? new Vector2(0.5f, 0.5f);
        var anchorRef = Size * (aMin + (aMax - aMin) * pivot);
        var pivotPos = anchorRef + new Vector2(t.localPosition.X, t.localPosition.Y);
        var s = new Vector2(t.localScale.X, t.localScale.Y);
        return new UiSpace(ToScreen(pivotPos - s * pivot * size), Scale * s, size);
    }
}

/// <summary>An axis-aligned rectangle in screen pixels, top-left origin.</summary>
public readonly record struct ScreenRect(Vector2 Min, Vector2 Max)
{
    public Vector2 Size => Max - Min;
    public Vector2 Center => (Min + Max) / 2;
    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
    public ScreenRect Intersect(ScreenRect o) => new(Vector2.Max(Min, o.Min), Vector2.Max(Vector2.Max(Min, o.Min), Vector2.Min(Max, o.Max)));
    public bool IsEmpty => Max.X <= Min.X || Max.Y <= Min.Y;
    public static ScreenRect Everything => new(new Vector2(float.MinValue / 4), new Vector2(float.MaxValue / 4));
}

/// <summary>Lays out one object: walks from its root canvas down to it.</summary>
public static class UiLayout
{
    public static Vector2 ScreenSize(GameHost host) => new(host.Screen.width, host.Screen.height);

    /// <summary>The space of a root canvas: reference pixels with y up mapped onto the screen with y down.</summary>
    public static UiSpace CanvasSpace(Canvas canvas, Vector2 screen)
    {
        var k = canvas.ScaleFor(screen);
        return new UiSpace(new Vector2(0, screen.Y), new Vector2(k, -k), screen / k);
    }

    /// <summary>The object's space; objects outside every canvas get the screen itself.</summary>
    public static UiSpace Resolve(GameObject go)
    {
        var screen = ScreenSize(go.host ?? GameHost.Current);
        var chain = new List<Transform>();
        Canvas? root = null;
        for (var t = go.transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null && c.isRootCanvas) { root = c; break; }
            chain.Add(t);
        }
        if (root == null) return new UiSpace(new Vector2(0, screen.Y), new Vector2(1, -1), screen);
        var space = CanvasSpace(root, screen);
        for (var i = chain.Count - 1; i >= 0; i--)
            space = space.Child(chain[i].gameObject.GetComponent<RectTransform>(), chain[i]);
        return space;
    }
}
