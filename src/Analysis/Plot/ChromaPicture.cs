using SkiaSharp;
using Canvasbeat.Analysis.Tracks;

namespace Canvasbeat.Analysis.Plot;

/// <summary>
/// A picture for a song imported without one, painted from its tracks: the song's time runs left to right
/// in vertical stripes, each coloured by the pitch class sounding then (a hue per note around the circle of
/// fifths, so related keys sit close), brighter where the song is louder, with its segments as soft bands.
/// </summary>
public static class ChromaPicture
{
    public static byte[] Png(SongTracks tracks, double length, int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(30, 30, 40));
        length = Math.Max(length, 0.001);
        using var paint = new SKPaint { IsAntialias = true };
        foreach (var chroma in tracks.Chromas)
        {
            var x0 = (float)(chroma.Time / length * width);
            var x1 = (float)((chroma.Time + chroma.Length) / length * width);
            var loudness = Loudness(tracks.Volumes, chroma.Time + chroma.Length / 2);
            // Steps of a fifth (7 semitones) around the hue circle.
            var hue = chroma.Note * 7 % 12 * 30f;
            paint.Color = SKColor.FromHsv(hue, 65, 35 + 60 * loudness);
            canvas.DrawRect(new SKRect(x0, 0, Math.Max(x1, x0 + 1), height), paint);
        }
        // Each segment's loudness as a band across the middle, taller for the louder sections.
        using var band = new SKPaint { Color = new SKColor(255, 255, 255, 50), IsAntialias = true };
        foreach (var segment in tracks.Segments)
        {
            var x0 = (float)(segment.Time / length * width);
            var x1 = (float)((segment.Time + segment.Length) / length * width);
            var half = height * (0.1f + 0.3f * segment.Value) / 2;
            canvas.DrawRoundRect(new SKRect(x0 + 2, height / 2f - half, x1 - 2, height / 2f + half), 12, 12, band);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    static float Loudness(IReadOnlyList<ValueFeature> volumes, double time)
    {
        if (volumes.Count == 0) return 0.5f;
        var i = (int)Math.Clamp(time / volumes[0].Length, 0, volumes.Count - 1);
        return Math.Clamp(volumes[i].Value, 0, 1);
    }
}
