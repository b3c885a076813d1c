using System.Numerics;
using Canvasbeat.Engine.UI;
using Raylib_cs;

namespace Canvasbeat.Desktop.Drawing;

/// <summary>
/// Executes the widgets' screen-space draw commands, back to front. A text's lines are split, encoded and
/// measured once for as long as its command is drawn again (the widgets hand the same command over while
/// it does not change), not on every frame.
/// </summary>
public sealed unsafe class UiRenderer(FontCache fonts, GpuTextures textures)
{
    /// <summary>A text laid out: its lines as zero-ended UTF-8 and their widths.</summary>
    private sealed class Lines
    {
        public required byte[][] Text;
        public required float[] Widths;
        public long LastDrawn;
    }

    private readonly Dictionary<UiText, Lines> m_lines = new(ReferenceEqualityComparer.Instance);
    private long m_frame;

    /// <summary>Distance between the baselines of two lines, in font sizes.</summary>
    public const float LineSpacing = 1.2f;

    /// <summary>Ends a drawn frame: forgets the layout of texts that were not drawn in it.</summary>
    public void EndFrame()
    {
        foreach (var (text, lines) in m_lines)
            if (lines.LastDrawn != m_frame) m_lines.Remove(text);
        m_frame++;
    }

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
        if (!m_lines.TryGetValue(t, out var lines)) m_lines.Add(t, lines = Layout(t, font));
        lines.LastDrawn = m_frame;
        var lineHeight = t.FontSize * LineSpacing;
        var blockHeight = t.FontSize + lineHeight * (lines.Text.Length - 1);
        var column = (int)t.Anchor % 3;
        var row = (int)t.Anchor / 3;
        var y = t.Position.Y + row switch
        {
            0 => 0,
            1 => (t.Size.Y - blockHeight) / 2,
            _ => t.Size.Y - blockHeight,
        };
        var color = t.Color.ToRl();
        for (var i = 0; i < lines.Text.Length; i++)
        {
            var x = t.Position.X + column switch
            {
                0 => 0,
                1 => (t.Size.X - lines.Widths[i]) / 2,
                _ => t.Size.X - lines.Widths[i],
            };
            // Whole pixels keep small text crisp.
            fixed (byte* line = lines.Text[i])
                Raylib.DrawTextEx(font, (sbyte*)line, new Vector2(MathF.Round(x), MathF.Round(y)), t.FontSize, 0, color);
            y += lineHeight;
        }
    }

    private Lines Layout(UiText t, Font font)
    {
        var split = t.Text.Split('\n');
        var text = new byte[split.Length][];
        var widths = new float[split.Length];
        for (var i = 0; i < split.Length; i++)
        {
            var line = t.Ellipsis ? Fitted(font, split[i], t.FontSize, t.Size.X) : split[i];
            var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(line) + 1];
            System.Text.Encoding.UTF8.GetBytes(line, bytes);
            text[i] = bytes;
            fixed (byte* p = bytes) widths[i] = Raylib.MeasureTextEx(font, (sbyte*)p, t.FontSize, 0).X;
        }
        return new Lines { Text = text, Widths = widths };
    }

    // Shortened lines by text, size and width: a card's title is measured and cut once, not on every frame
    // (a list's scrolling makes a new command, and so a new layout, on every frame it moves).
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
