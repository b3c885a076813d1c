/*
 * Paints back to front on one bitmap, so each layer covers the one before: sky, small lights, sun,
 * then the ridges from far to near, and last the PNG encoding. A single Random seeded by the
 * caller feeds every choice, beginning with the hue that the other colours are offset from. The
 * same seed and size therefore repeat the same scene, while an added or moved random draw changes
 * everything painted after it.
 */
using SkiaSharp;

namespace Canvasbeat.Tools.DemoSongs;

/// <summary>
/// A landscape for each demo song: a gradient sky with a sun, layered ridges that fade with distance,
/// and a scatter of small lights, in a palette drawn from the song's seed.
/// </summary>
internal static class PicturePainter
{
    public static byte[] Paint(int seed, int width, int height)
    {
        var random = new Random(seed);
        var hue = random.Next(360);
        using var bitmap = new SKBitmap(width, height);
        // The canvas is disposed at the end of this block, so drawing is over before the bitmap is
        // encoded.
        using (var canvas = new SKCanvas(bitmap))
        {
            using var sky = new SKPaint
            {
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height * 0.8f),
                    [SKColor.FromHsv(hue, 70, 45), SKColor.FromHsv((hue + 40) % 360, 60, 95), SKColor.FromHsv((hue + 70) % 360, 45, 100)],
                    [0, 0.6f, 1], SKShaderTileMode.Clamp),
            };
            canvas.DrawRect(0, 0, width, height, sky);

            using var light = new SKPaint { IsAntialias = true };
            for (var i = 0; i < 40; i++)
            {
                light.Color = SKColors.White.WithAlpha((byte)(60 + random.Next(150)));
                canvas.DrawCircle(random.Next(width), random.Next(height / 2), 0.8f + (float)random.NextDouble() * 1.5f, light);
            }

            // The centre lies 25% to 45% down the picture, while the first ridge has its base line
            // at 45%, so the ridges can hide part of the disc.
            var sun = new SKPoint(width * (0.2f + 0.6f * (float)random.NextDouble()), height * (0.25f + 0.2f * (float)random.NextDouble()));
            using var glow = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateRadialGradient(sun, 110, [SKColor.FromHsv((hue + 50) % 360, 30, 100, 200), SKColors.Transparent], SKShaderTileMode.Clamp),
            };
            canvas.DrawCircle(sun, 110, glow);
            using var disc = new SKPaint { IsAntialias = true, Color = SKColor.FromHsv((hue + 55) % 360, 25, 100) };
            canvas.DrawCircle(sun, 34, disc);

            const int ridges = 5;
            for (var r = 0; r < ridges; r++)
            {
                var depth = (float)r / (ridges - 1);
                // Base lines step down from 45% to 93% of the height, which leaves a strip of each
                // farther ridge showing above the nearer one.
                var baseLine = height * (0.45f + 0.12f * r);
                using var path = new SKPath();
                path.MoveTo(0, height);
                var y = baseLine;
                for (var x = 0; x <= width; x += 8)
                {
                    // Each step starts from the last height, which makes a connected skyline;
                    // steps grow from at most 5 pixels on the farthest ridge to 10 on the nearest.
                    // The clamp stops the walk from drifting away from its base line.
                    y += (float)(random.NextDouble() - 0.5) * (10 + 10 * depth);
                    y = Math.Clamp(y, baseLine - 50, baseLine + 30);
                    path.LineTo(x, y);
                }
                path.LineTo(width, height);
                path.Close();
                // From far to near, saturation rises from 40 to 88 and brightness falls from 80 to
                // 24.
                using var ground = new SKPaint
                {
                    IsAntialias = true,
                    Color = SKColor.FromHsv((hue + 180 + 25 * r) % 360, 40 + 12 * r, 80 - 14 * r),
                };
                canvas.DrawPath(path, ground);
            }
        }
        using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }
}
