using Canvasbeat.Engine.Rendering;
using StbImageWriteSharp;

namespace Canvasbeat.Game.Paintings;

/// <summary>The painting a run leaves, as pixels and as a PNG: the picture where the cover was cut away, white where it still stands.</summary>
public static class PaintingImage
{
    /// <summary>
    /// The cover's size: each cover pixel shows the picture (which has twice its resolution, averaged over
    /// the 2 × 2 it covers) blended to white by what is left of the cover there.
    /// </summary>
    public static Texture2D Compose(Texture2D cover, Texture2D? picture)
    {
        var painting = new Texture2D(cover.width, cover.height, "painting");
        var dst = painting.pixels;
        var src = cover.pixels;
        for (var y = 0; y < cover.height; y++)
            for (var x = 0; x < cover.width; x++)
            {
                var i = y * cover.width + x;
                var a = src[i].a;
                var p = picture == null ? new Color32(255, 255, 255, 255) : Average(picture, x * picture.width / cover.width, y * picture.height / cover.height,
                    Math.Max(1, picture.width / cover.width), Math.Max(1, picture.height / cover.height));
                dst[i] = new Color32(Mix(p.r, a), Mix(p.g, a), Mix(p.b, a), 255);
            }
        painting.Apply();
        return painting;
    }

    private static byte Mix(byte picture, byte cover) => (byte)((picture * (255 - cover) + 255 * cover + 127) / 255);

    private static Color32 Average(Texture2D t, int x0, int y0, int w, int h)
    {
        int r = 0, g = 0, b = 0;
        for (var y = y0; y < y0 + h; y++)
            for (var x = x0; x < x0 + w; x++)
            {
                var c = t.GetPixel32(x, y);
                r += c.r; g += c.g; b += c.b;
            }
        var n = w * h;
        return new Color32((byte)(r / n), (byte)(g / n), (byte)(b / n), 255);
    }

    /// <summary>A smaller copy, each pixel the mean of the block it stands for: the gallery's thumbnails.</summary>
    public static Texture2D Shrink(Texture2D source, int width, int height)
    {
        var small = new Texture2D(width, height, source.name + "-thumb");
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                int x0 = x * source.width / width, x1 = Math.Max(x0 + 1, (x + 1) * source.width / width);
                int y0 = y * source.height / height, y1 = Math.Max(y0 + 1, (y + 1) * source.height / height);
                small.pixels[y * width + x] = Average(source, x0, y0, x1 - x0, y1 - y0);
            }
        small.Apply();
        return small;
    }

    /// <summary>The texture as a PNG file's bytes, top row first as files keep them.</summary>
    public static byte[] EncodePng(Texture2D texture)
    {
        var rgba = new byte[texture.width * texture.height * 4];
        for (var y = 0; y < texture.height; y++)
        {
            var row = (texture.height - 1 - y) * texture.width * 4;
            for (var x = 0; x < texture.width; x++)
            {
                var c = texture.pixels[y * texture.width + x];
                var at = row + x * 4;
                rgba[at] = c.r; rgba[at + 1] = c.g; rgba[at + 2] = c.b; rgba[at + 3] = c.a;
            }
        }
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgba, texture.width, texture.height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }
}
