/*
 * Gathers the PNG masks of a folder through PictureLoader and falls back to a disc drawn in code,
 * so the array Load returns is never empty.
 */
using Canvasbeat.Engine.Logging;
using Canvasbeat.Engine.Rendering;

namespace Canvasbeat.Game.Scenes;

/// <summary>The splash shapes stamped into the cover: the masks of assets/splashes, or a plain disc when there are none.</summary>
public static class SplashShapes
{
    public static Texture2D[] Load(string? folder, Log log)
    {
        var shapes = new List<Texture2D>();
        if (folder != null && Directory.Exists(folder))
        {
            // The file system promises no order; the ordinal sort keeps each shape's index the
            // same from run to run.
            foreach (var file in Directory.GetFiles(folder, "*.png").Order(StringComparer.Ordinal))
            {
                try { shapes.Add(PictureLoader.Load(file)); }
                catch (Exception e) { log.Warning($"The splash shape {file} cannot be read: {e.Message}"); }
            }
        }
        if (shapes.Count == 0)
        {
            log.Warning($"No splash shapes in {folder ?? "(no folder)"}; drops cut round holes.");
            shapes.Add(Disc(48));
        }
        return shapes.ToArray();
    }

    public static Texture2D Disc(int size)
    {
        var t = new Texture2D(size, size, "disc");
        var r = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Measured from the pixel's centre. For size 48 the filled radius is 23: on row
                // 24, x = 0 lies about 23.5 away and stays clear, while x = 1 at about 22.5 is
                // filled.
                var dx = x + 0.5f - r;
                var dy = y + 0.5f - r;
                t.SetPixel(x, y, dx * dx + dy * dy <= (r - 1) * (r - 1) ? new Color32(255, 255, 255, 255) : new Color32(255, 255, 255, 0));
            }
        t.Apply();
        return t;
    }
}
