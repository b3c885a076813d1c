using System.Numerics;
using Canvasbeat.Engine.UI;
using Raylib_cs;

namespace Canvasbeat.Desktop.Drawing;

/// <summary>Executes the widgets' screen-space draw commands, back to front.</summary>
public sealed class UiRenderer(FontCache fonts, GpuTextures textures)
{
    /// <summary>Distance between the baselines of two lines, in font sizes.</summary>
    public const float LineSpacing = 1.2f;

    public void Draw(UiDrawList list)
    {
        foreach (var command in list.Commands)
        {
            switch (command)
            {
                case UiRect r:
                    Raylib.DrawRectangleRec(new Rectangle(r.Position, r.Size), r.Color.ToRl());
                    break;
                case UiTexture t:
                    DrawTexture(t);
                    break;
                case UiText { Clip: { } clip } t:
                    // Text inside a scroll list shows only within the list.
                    Raylib.BeginScissorMode((int)MathF.Floor(clip.Min.X), (int)MathF.Floor(clip.Min.Y),
                        (int)MathF.Ceiling(clip.Size.X), (int)MathF.Ceiling(clip.Size.Y));
                    DrawText(t);
                    Raylib.EndScissorMode();
                    break;
                case UiText t:
                    DrawText(t);
                    break;
            }
        }
    }

    private void DrawTexture(UiTexture t)
    {
        var tex = textures.Get(t.Texture);
        var c = t.Tint.ToRl();
        float x0 = t.Position.X, y0 = t.Position.Y, x1 = x0 + t.Size.X, y1 = y0 + t.Size.Y;
        // Texture v grows upwards (row 0 is the bottom), screen y grows downwards.
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(t.UvMin.X, t.UvMax.Y); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(t.UvMin.X, t.UvMin.Y); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(t.UvMax.X, t.UvMin.Y); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(t.UvMax.X, t.UvMax.Y); Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawText(UiText t)
    {
        if (string.IsNullOrEmpty(t.Text) || t.FontSize <= 0) return;
        var font = fonts.For(t.FontSize);
        var lines = t.Text.Split('\n');
        var lineHeight = t.FontSize * LineSpacing;
        var blockHeight = t.FontSize + lineHeight * (lines.Length - 1);
        var column = (int)t.Anchor % 3;
        var row = (int)t.Anchor / 3;
        var y = t.Position.Y + row switch
        {
            0 => 0,
            1 => (t.Size.Y - blockHeight) / 2,
            _ => t.Size.Y - blockHeight,
        };
        var color = t.Color.ToRl();
        foreach (var whole in lines)
        {
            var line = t.Ellipsis ? Fitted(font, whole, t.FontSize, t.Size.X) : whole;
            var width = Raylib.MeasureTextEx(font, line, t.FontSize, 0).X;
            var x = t.Position.X + column switch
            {
                0 => 0,
                1 => (t.Size.X - width) / 2,
                _ => t.Size.X - width,
            };
            // Whole pixels keep small text crisp.
            Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), t.FontSize, 0, color);
            y += lineHeight;
        }
    }

    // Shortened lines by text, size and width: a card's title is measured and cut once, not on every frame.
    private readonly Dictionary<(string Line, float Size, float Width), string> m_fitted = new();

    private string Fitted(Font font, string line, float size, float width)
    {
        if (m_fitted.TryGetValue((line, size, width), out var fitted)) return fitted;
        if (m_fitted.Count >= 1024) m_fitted.Clear();
        return m_fitted[(line, size, width)] = Fit(font, line, size, width);
    }

    private static string Fit(Font font, string line, float size, float width) =>
        TextFit.Ellipsize(line, width, s => Raylib.MeasureTextEx(font, s, size, 0).X);
}
