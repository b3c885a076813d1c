using Canvasbeat.Content;
using Canvasbeat.Files;
using Canvasbeat.Content.Songs;
using SkiaSharp;

namespace Canvasbeat.Analysis.Import;

/// <summary>Crops a picture to the canvas cover's aspect, around its centre, and scales it to twice the cover's size.</summary>
public static class PictureFitter
{
    /// <summary>The size the game loads a song's picture at.</summary>
    public const int Width = SongPicture.Width;
    public const int Height = SongPicture.Height;
    /// <summary>Half the cover's size: anything smaller would be blown up past recognition.</summary>
    public const int MinWidth = 130;
    public const int MinHeight = 84;
    /// <summary>Larger pictures are refused before decoding, so a small file claiming a huge size cannot exhaust memory.</summary>
    public const int MaxSide = SongPicture.MaxSide;
    public const long MaxPixels = SongPicture.MaxPixels;

    public static byte[] Fit(string path)
    {
        if (Directory.Exists(path)) throw new ImportException($"{path}: is a folder, not a file");
        byte[] bytes;
        // Only a regular file within the limit is read: a FIFO or /dev/zero as the picture is refused at once.
        try { bytes = ContentFile.ReadAll(path, ContentLimits.PictureBytes, path); }
        catch (ContentException e) { throw new ImportException(e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ImportException($"{path}: cannot be read: {e.Message}");
        }
        return Fit(path, bytes);
    }

    /// <summary>Fits a picture already in memory (an embedded cover); <paramref name="what"/> names it in a refusal.</summary>
    public static byte[] Fit(string what, byte[] bytes)
    {
        try { return FitBytes(what, bytes); }
        catch (Exception e) when (e is not ImportException and not OutOfMemoryException)
        {
            throw new ImportException($"{what}: the picture cannot be decoded: {e.Message.Split('\n')[0]}");
        }
    }

    static byte[] FitBytes(string path, byte[] bytes)
    {
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data) ?? throw new ImportException($"{path}: not an image (PNG, JPEG, WEBP, GIF or BMP)");
        var (width, height) = (codec.Info.Width, codec.Info.Height);
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || (long)width * height > MaxPixels)
            throw new ImportException($"{path}: the picture claims {width} x {height}; it may be at most {MaxSide} a side and {MaxPixels / (1024 * 1024)} megapixels");
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var decoded = new SKBitmap(info);
        var result = codec.GetPixels(info, decoded.GetPixels());
        if (result != SKCodecResult.Success)
            throw new ImportException($"{path}: the picture is damaged ({result})");
        using var source = Orient(decoded, codec.EncodedOrigin);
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

    /// <summary>The picture turned as its file says it should be shown (a camera's JPEG is often stored on its side).</summary>
    static SKBitmap Orient(SKBitmap source, SKEncodedOrigin origin)
    {
        float w = source.Width, h = source.Height;
        var sideways = origin is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom;
        // x' = ScaleX x + SkewX y + TransX, y' = SkewY x + ScaleY y + TransY
        var m = origin switch
        {
            SKEncodedOrigin.TopRight => new SKMatrix(-1, 0, w, 0, 1, 0, 0, 0, 1),
            SKEncodedOrigin.BottomRight => new SKMatrix(-1, 0, w, 0, -1, h, 0, 0, 1),
            SKEncodedOrigin.BottomLeft => new SKMatrix(1, 0, 0, 0, -1, h, 0, 0, 1),
            SKEncodedOrigin.LeftTop => new SKMatrix(0, 1, 0, 1, 0, 0, 0, 0, 1),
            SKEncodedOrigin.RightTop => new SKMatrix(0, -1, h, 1, 0, 0, 0, 0, 1),
            SKEncodedOrigin.RightBottom => new SKMatrix(0, -1, h, -1, 0, w, 0, 0, 1),
            SKEncodedOrigin.LeftBottom => new SKMatrix(0, 1, 0, -1, 0, w, 0, 0, 1),
            _ => SKMatrix.Identity,
        };
        var turned = new SKBitmap(new SKImageInfo(sideways ? source.Height : source.Width, sideways ? source.Width : source.Height,
            SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(turned);
        canvas.SetMatrix(m);
        canvas.DrawBitmap(source, 0, 0);
        return turned;
    }
}
