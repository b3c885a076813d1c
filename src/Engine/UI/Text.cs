using Canvasbeat.Engine.Rendering;

namespace Canvasbeat.Engine.UI;

/// <summary>A label. It lets the pointer through by default, so captions never hide the button below.</summary>
public sealed class Text : Widget
{
    public string text = "";
    /// <summary>In reference pixels; scaled with the canvas.</summary>
    public float fontSize = 40;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    /// <summary>A line too wide for the rectangle ends in "…" where it still fits, instead of running past it.</summary>
    public bool ellipsis;

    public Text() => raycastTarget = false;

    protected internal override void Draw(in UiDrawContext ctx)
    {
        if (string.IsNullOrEmpty(text) || color.a <= 0) return;
        var r = ctx.Rect;
        if (r.Intersect(ctx.Clip).IsEmpty) return;
        // Inside a list or a mask the clip goes along even for a rectangle that fits: the glyphs of a long
        // text run past their rectangle, and only the window knows how far.
        var clipped = ctx.Clip != ScreenRect.Everything;
        ctx.List.AddText(text, r.Min, r.Size, fontSize * ctx.Space.PixelScale, color, alignment, clipped ? ctx.Clip : null, ellipsis);
    }
}
