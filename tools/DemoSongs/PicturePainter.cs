using SkiaSharp;

namespace Canvasbeat.Tools.DemoSongs;

/// <summary>An abstract, colourful picture for each demo song: a gradient sky with overlapping discs and bands.</summary>
internal static class PicturePainter
{
    public static byte[] Paint(int seed, int width, int height)
    {
        var random = new Random(seed);
        var hue = random.Next(360);
        using var bitmap = new SKBitmap(width, height);
        using (var canvas = new SKCanvas(bitmap))
        {
            using var sky = new SKPaint
            {
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(width, height),
                    [SKColor.FromHsv(hue, 60, 95), SKColor.FromHsv((hue + 60) % 360, 70, 70)], SKShaderTileMode.Clamp),
            };
            canvas.DrawRect(0, 0, width, height, sky);
            using var paint = new SKPaint { IsAntialias = true };
            for (var i = 0; i < 14; i++)
            {
                paint.Color = SKColor.FromHsv((hue + random.Next(-90, 150) + 360) % 360, 50 + random.Next(50), 60 + random.Next(40), (byte)(140 + random.Next(115)));
                canvas.DrawCircle(random.Next(width), random.Next(height), 20 + random.Next(110), paint);
            }
            for (var i = 0; i < 5; i++)
            {
                paint.Color = SKColor.FromHsv((hue + 180 + random.Next(-40, 40) + 360) % 360, 80, 90, 170);
                var y = random.Next(height);
                canvas.DrawRect(0, y, width, 6 + random.Next(24), paint);
            }
        }
        using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }
}
