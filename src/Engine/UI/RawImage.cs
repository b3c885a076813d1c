using System.Numerics;
using Canvasbeat.Engine.Rendering;

namespace Canvasbeat.Engine.UI;

/// <summary>A texture shown directly, through a window of its coordinates (x, y, width, height in 0..1).</summary>
public sealed class RawImage : Widget
{
    public Texture2D? texture;
    public Vector4 uvRect = new(0, 0, 1, 1);

    protected internal override void Draw(in UiDrawContext ctx)
    {
        if (texture == null) { ctx.AddRect(ctx.Rect, color); return; }
        ctx.AddTexture(texture, ctx.Rect, new Vector2(uvRect.X, uvRect.Y), new Vector2(uvRect.X + uvRect.Z, uvRect.Y + uvRect.W), color);
    }
}
