using Canvasbeat.Engine.Rendering;

namespace Canvasbeat.Game.Scenes.UI;

/// <summary>White shapes drawn into small textures, tinted by the widgets that show them: rounded cards, discs and stars.</summary>
public static class Shapes
{
    private static readonly Dictionary<string, Sprite> s_cache = new();
    private static readonly object s_lock = new();

    /// <summary>A rounded rectangle of the given aspect; <paramref name="radius"/> is a fraction of the shorter side.</summary>
    public static Sprite RoundedRect(float width, float height, float radius = 0.3f)
    {
        // A texture per aspect keeps the corners round however the card is stretched, and about half
        // the reference size keeps their edges sharp.
        var h = Math.Clamp((int)MathF.Round(height / 2), 32, 512);
        var w = Math.Clamp((int)MathF.Round(h * width / height), 8, 1024);
        return Cached($"rr{w}x{h}r{radius}", () => Paint(w, h, (x, y) =>
        {
            var r = radius * Math.Min(w, h);
            var dx = Math.Max(Math.Max(r - x, x - (w - r)), 0);
            var dy = Math.Max(Math.Max(r - y, y - (h - r)), 0);
            return r - MathF.Sqrt(dx * dx + dy * dy);
        }));
    }

    /// <summary>The outline of a rounded rectangle, <paramref name="thickness"/> texture pixels wide: the focus ring.</summary>
    public static Sprite RoundedOutline(float width, float height, float radius = 0.5f, float thickness = 5)
    {
        var h = Math.Clamp((int)MathF.Round(height / 2), 32, 512);
        var w = Math.Clamp((int)MathF.Round(h * width / height), 8, 1024);
        return Cached($"ro{w}x{h}r{radius}t{thickness}", () => Paint(w, h, (x, y) =>
        {
            var r = radius * Math.Min(w, h);
            var dx = Math.Max(Math.Max(r - x, x - (w - r)), 0);
            var dy = Math.Max(Math.Max(r - y, y - (h - r)), 0);
            var inside = r - MathF.Sqrt(dx * dx + dy * dy);
            return Math.Min(inside, thickness - inside);
        }));
    }

    /// <summary>A padlock: a rounded body under a shackle, for locked songs.</summary>
    public static Sprite Lock() => Cached("lock", () => Paint(64, 64, (x, y) =>
    {
        // Rows run bottom to top: the body below, the shackle's arch above it.
        var dx = Math.Max(Math.Max(14 - x, x - 50), 0);
        var dy = Math.Max(Math.Max(6 - y, y - 36), 0);
        var body = dx > 0 || dy > 0 ? -MathF.Sqrt(dx * dx + dy * dy) : Math.Min(Math.Min(x - 14, 50 - x), Math.Min(y - 6, 36 - y));
        var r = MathF.Sqrt((x - 32) * (x - 32) + (y - 38) * (y - 38));
        var shackle = y >= 34 ? Math.Min(r - 10, 16 - r) : -1;
        return Math.Max(body, shackle);
    }));

    public static Sprite Disc() => Cached("disc", () => Paint(96, 96, (x, y) => 48 - MathF.Sqrt((x - 48) * (x - 48) + (y - 48) * (y - 48))));

    /// <summary>A five-pointed star, point up.</summary>
    public static Sprite Star() => Cached("star", () => Paint(96, 96, (x, y) => StarDistance(x - 48, y - 48, 46, 19)));

    private static Sprite Cached(string key, Func<Sprite> make)
    {
        lock (s_lock)
        {
            if (!s_cache.TryGetValue(key, out var s)) s_cache[key] = s = make();
            return s;
        }
    }

    /// <summary>Fills a texture from a signed distance (positive inside, in pixels), with a one-pixel soft edge.</summary>
    private static Sprite Paint(int w, int h, Func<float, float, float> inside)
    {
        var tex = new Texture2D(w, h, "shape");
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var a = Math.Clamp(inside(x + 0.5f, y + 0.5f) + 0.5f, 0, 1);
                tex.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
            }
        tex.Apply();
        return new Sprite(tex, "shape");
    }

    /// <summary>Inside-ness of a star by the polygon test, softened by the distance to its nearest edge.</summary>
    private static float StarDistance(float x, float y, float outer, float inner)
    {
        // Texture rows run bottom to top, so +y is up and the first point is at the top.
        var points = new (float X, float Y)[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? outer : inner;
            points[i] = (r * MathF.Cos(angle), r * MathF.Sin(angle));
        }
        var inside = false;
        var nearest = float.MaxValue;
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            var (xi, yi) = points[i];
            var (xj, yj) = points[j];
            if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
            nearest = Math.Min(nearest, SegmentDistance(x, y, xi, yi, xj, yj));
        }
        return inside ? nearest : -nearest;
    }

    private static float SegmentDistance(float px, float py, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        var t = Math.Clamp(((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy), 0, 1);
        float ex = ax + t * dx - px, ey = ay + t * dy - py;
        return MathF.Sqrt(ex * ex + ey * ey);
    }
}
