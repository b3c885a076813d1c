using System.Numerics;
using Canvasbeat.Engine.Rendering;

namespace Canvasbeat.Engine.UI;

public enum FillMethod
{
    Horizontal,
    Vertical,
}

/// <summary>Where a fill starts: the left or bottom edge (0), or the right or top edge (1).</summary>
public enum FillOrigin
{
    LeftOrBottom,
    RightOrTop,
}

/// <summary>A sprite tinted by a colour, or a plain coloured rectangle without one, shown up to <see cref="fillAmount"/>.</summary>
public sealed class Image : Widget
{
    public Sprite? sprite;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public FillOrigin fillOrigin = FillOrigin.LeftOrBottom;
    private float m_fillAmount = 1;

    public float fillAmount
    {
        get => m_fillAmount;
        set => m_fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
    }

    protected internal override void Draw(in UiDrawContext ctx)
    {
        if (m_fillAmount <= 0) return;
        var (rect, uvMin, uvMax) = Filled(ctx.Rect, m_fillAmount, fillMethod, fillOrigin);
        if (sprite == null) ctx.AddRect(rect, color);
        else ctx.AddTexture(sprite.texture, rect, uvMin, uvMax, color);
    }

    /// <summary>The part of <paramref name="r"/> a fill shows, and the texture coordinates it covers.</summary>
    internal static (ScreenRect, Vector2, Vector2) Filled(ScreenRect r, float f, FillMethod method, FillOrigin origin)
    {
        if (f >= 1) return (r, Vector2.Zero, Vector2.One);
        var fromStart = origin == FillOrigin.LeftOrBottom;
        if (method == FillMethod.Horizontal)
        {
            var w = r.Size.X * f;
            return fromStart
                ? (new ScreenRect(r.Min, new Vector2(r.Min.X + w, r.Max.Y)), Vector2.Zero, new Vector2(f, 1))
                : (new ScreenRect(new Vector2(r.Max.X - w, r.Min.Y), r.Max), new Vector2(1 - f, 0), Vector2.One);
        }
        // Screen y grows downward, so the bottom edge is Max.Y.
        var h = r.Size.Y * f;
        return fromStart
            ? (new ScreenRect(new Vector2(r.Min.X, r.Max.Y - h), r.Max), Vector2.Zero, new Vector2(1, f))
            : (new ScreenRect(r.Min, new Vector2(r.Max.X, r.Min.Y + h)), new Vector2(0, 1 - f), Vector2.One);
    }
}
