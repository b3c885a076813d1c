using Canvasbeat.Engine.Rendering;

namespace Canvasbeat.Game.Scenes;

/// <summary>
/// The room's surfaces, painted in code once per process when first shown (a run without a window never
/// paints them): the table's wood (planks along the table, each
/// with its own shade and grain, dark seams between) and a soft vertical gradient for the walls.
/// </summary>
public static class RoomTextures
{
    public static Texture2D Wood { get; } = new(384, 512, "wood", PaintWood);
    public static Texture2D WallGradient { get; } = new(4, 128, "wall-gradient", PaintGradient);
    public const int BackWallWidth = 128, BackWallHeight = 96;
    public static Texture2D BackWall { get; } = new(BackWallWidth, BackWallHeight, "back-wall", PaintBackWall);

    private const int Planks = 6;

    private static void PaintWood(Texture2D t)
    {
        int w = t.width, h = t.height;
        var px = t.pixels;
        var random = new Random(11);
        var shade = new float[Planks];
        var phase = new float[Planks];
        for (var i = 0; i < Planks; i++) (shade[i], phase[i]) = (0.85f + 0.3f * random.NextSingle(), random.NextSingle() * 40);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var u = x / (float)w * Planks;
                var plank = Math.Min((int)u, Planks - 1);
                var across = u - plank;
                var v = y / (float)h;
                // Rings: a sine across the plank, bent slowly along it, with a finer second grain over it.
                var bend = MathF.Sin(v * 6.3f + phase[plank]) * 0.35f + MathF.Sin(v * 17f + phase[plank] * 0.7f) * 0.08f;
                var ring = 0.5f + 0.5f * MathF.Sin((across + bend) * 38f + phase[plank]);
                var fine = 0.5f + 0.5f * MathF.Sin((across * 3.1f + bend) * 140f);
                var k = shade[plank] * (0.80f + 0.14f * ring + 0.06f * fine);
                // A dark seam at each plank's edge.
                var edge = Math.Min(across, 1 - across) * w / Planks;
                if (edge < 1.5f) k *= 0.55f + 0.3f * edge / 1.5f;
                px[y * w + x] = Rgb(0.46f * k, 0.32f * k, 0.21f * k);
            }
        t.Apply();
    }

    /// <summary>White at the top to a darker grey at the floor: it tints the walls' own colours.</summary>
    private static void PaintGradient(Texture2D t)
    {
        var h = t.height;
        var px = t.pixels;
        for (var y = 0; y < h; y++)
        {
            var k = 0.62f + 0.38f * y / (h - 1f); // row 0 is the bottom
            for (var x = 0; x < 4; x++) px[y * 4 + x] = Rgb(k, k, k);
        }
        t.Apply();
    }

    /// <summary>The wall behind the easel: a dim plum that lifts a little towards the middle, where the canvas hangs.</summary>
    private static void PaintBackWall(Texture2D t)
    {
        int w = t.width, h = t.height;
        var px = t.pixels;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                float dx = (x - w / 2f) / (w / 2f), dy = (y - h * 0.55f) / (h / 2f);
                var glow = MathF.Exp(-(dx * dx * 1.6f + dy * dy * 2.2f));
                var up = y / (h - 1f);
                px[y * w + x] = Rgb(0.10f + 0.05f * up + 0.08f * glow, 0.09f + 0.04f * up + 0.06f * glow, 0.13f + 0.06f * up + 0.07f * glow);
            }
        t.Apply();
    }

    /// <summary>Texels [x0, x1) × [y0, y1) of the back wall, as a texture of their own, copied when first shown.</summary>
    public static Texture2D BackWallPart(string name, int x0, int y0, int x1, int y1) => new(x1 - x0, y1 - y0, "back-wall-" + name.ToLowerInvariant(), part =>
    {
        var from = BackWall.pixels;
        var to = part.pixels;
        for (var y = y0; y < y1; y++) Array.Copy(from, y * BackWall.width + x0, to, (y - y0) * part.width, part.width);
        part.Apply();
    });

    private static Color32 Rgb(float r, float g, float b) =>
        new((byte)(Math.Clamp(r, 0, 1) * 255), (byte)(Math.Clamp(g, 0, 1) * 255), (byte)(Math.Clamp(b, 0, 1) * 255), 255);
}
