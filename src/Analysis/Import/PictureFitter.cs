using SkiaSharp;

namespace Canvasbeat.Analysis.Import;

/// <summary>Crops a picture to the canvas cover's aspect, around its centre, and scales it to twice the cover's size.</summary>
public static class PictureFitter
{
    public const int Width = 520;
    public const int Height = 336;
    /// <summary>Half the cover's size: anything smaller would be blown up past recognition.</summary>
    public const int MinWidth = 130;
    public const int MinHeight = 84;

    public static byte[] Fit(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ImportException($"{path}: cannot be read: {e.Message}");
        }
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data) ?? throw new ImportException($"{path}: not an image (PNG, JPEG, WEBP, GIF or BMP)");
        using var source = SKBitmap.Decode(codec) ?? throw new ImportException($"{path}: the image cannot be decoded");
        if (source.Width < MinWidth || source.Height < MinHeight)
            throw new ImportException($"{path}: the picture is {source.Width} x {source.Height}; it must be at least {MinWidth} x {MinHeight}");

        var aspect = (float)Width / Height;
        var crop = source.Width / (float)source.Height > aspect
            ? new SKRect(0, 0, source.Height * aspect, source.Height)
            : new SKRect(0, 0, source.Width, source.Width / aspect);
        crop.Offset((source.Width - crop.Width) / 2, (source.Height - crop.Height) / 2);

        using var target = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(target))
        using (var image = SKImage.FromBitmap(source))
        {
            canvas.Clear(SKColors.White);
            canvas.DrawImage(image, crop, new SKRect(0, 0, Width, Height), new SKSamplingOptions(SKCubicResampler.Mitchell));
        }
        using var png = target.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }
}
