using Canvasbeat.Engine.Rendering;

namespace Canvasbeat.Engine.UI;

/// <summary>
/// Something on a canvas that draws or takes the pointer. It draws only while enabled and active under
/// a canvas. A press goes to the topmost raycast target under the pointer and from there to the nearest
/// handler on that object or above it.
/// </summary>
public abstract class Widget : MonoBehaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Where the widget is on screen now (pixels, top-left origin).</summary>
    public ScreenRect screenRect => UiLayout.Resolve(gameObject).Rect;

    /// <summary>True for widgets that show their children only inside their own rectangle (a scroll list).</summary>
    internal virtual bool clipsChildren => false;

    /// <summary>Adds this widget's commands; <paramref name="ctx"/> gives its space and clip. Game widgets may override it.</summary>
    protected internal virtual void Draw(in UiDrawContext ctx) { }
}

/// <summary>What a widget draws into: its space on screen, the clip of the lists around it, and the list.</summary>
public readonly record struct UiDrawContext(UiSpace Space, ScreenRect Clip, UiDrawList List)
{
    public ScreenRect Rect => Space.Rect;

    public void AddRect(ScreenRect r, Color c)
    {
        var v = r.Intersect(Clip);
        if (!v.IsEmpty && c.a > 0) List.AddRect(v.Min, v.Size, c);
    }

    /// <summary>A texture over <paramref name="r"/>, clipped by trimming its texture coordinates.</summary>
    public void AddTexture(Texture2D tex, ScreenRect r, System.Numerics.Vector2 uvMin, System.Numerics.Vector2 uvMax, Color tint)
    {
        var v = r.Intersect(Clip);
        if (v.IsEmpty || r.IsEmpty) return;
        float U(float x) => uvMin.X + (x - r.Min.X) / r.Size.X * (uvMax.X - uvMin.X);
        float V(float y) => uvMax.Y - (y - r.Min.Y) / r.Size.Y * (uvMax.Y - uvMin.Y);
        List.AddTexture(tex, v.Min, v.Size, tint, new(U(v.Min.X), V(v.Max.Y)), new(U(v.Max.X), V(v.Min.Y)));
    }
}
