using Canvasbeat.Analysis.Tracks;
using SkiaSharp;

namespace Canvasbeat.Analysis.Artwork;

/// <summary>
/// A picture for a song that came without one, painted from its own analysis: the palette from the
/// notes the chroma track holds longest (a note is a hue on the colour wheel), a backdrop that runs
/// through the song's notes from left to right, and one round shape per beat, laid along the song from
/// left to right, its size from the loudness there and its colour from the note sounding then.
/// The same tracks always give the same picture.
/// </summary>
public static class SongPicturePainter
{
    /// <summary>The size the game loads a song's picture at (twice the canvas cover's).</summary>
    public const int Width = 520;
    public const int Height = 336;
    const int MaxShapes = 96;

    public static byte[] PaintPng(SongTracks tracks, double length)
    {
        using var bitmap = Paint(tracks, length);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public static SKBitmap Paint(SongTracks tracks, double length)
    {
        length = Math.Max(length, Math.Max(tracks.Beats.LastOrDefault()?.Time ?? 0, tracks.Chromas.LastOrDefault()?.Time ?? 0) + 0.001);
        var palette = Palette(tracks);
        var bitmap = new SKBitmap(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var canvas = new SKCanvas(bitmap);

        // The backdrop: the notes of the song in time, dark, blended from left to right.
        var stops = BackdropStops(tracks, length, palette);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(Width, Height),
                   stops.Select(s => Shade(s.colour, 0.32f)).ToArray(), stops.Select(s => s.at).ToArray(), SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { Shader = shader })
            canvas.DrawRect(0, 0, Width, Height, paint);

        var random = new Random(Seed(tracks));
        var beats = Thin(tracks.Beats, MaxShapes);
        var loudest = tracks.Volumes.Count > 0 ? Math.Max(1e-6f, tracks.Volumes.Max(v => v.Value)) : 1f;
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke };
        for (var i = 0; i < beats.Count; i++)
        {
            var beat = beats[i];
            var along = (float)(beat.Time / length);
            var loud = tracks.Volumes.Count > 0 ? ValueAt(tracks.Volumes, beat.Time) / loudest : 0.6f;
            var colour = NoteColour(InPalette(palette, NoteAt(tracks.Chromas, beat.Time), i));
            // A wave across the picture, faster for a faster song, with some scatter.
            var x = 20 + along * (Width - 40) + (float)(random.NextDouble() - 0.5) * 30;
            var wave = MathF.Sin(along * MathF.PI * 2 * Math.Clamp(beat.Bpm / 40f, 1f, 5f));
            var y = Height / 2f + wave * Height * 0.28f + (float)(random.NextDouble() - 0.5) * 70;
            var r = 5 + loud * 24 + (float)random.NextDouble() * 6;
            fill.Color = colour.WithAlpha((byte)(110 + loud * 110));
            canvas.DrawCircle(x, y, r, fill);
            if (i % 4 == 0)
            {
                // The first beat of each bar gets a ring around it.
                ring.Color = Shade(colour, 1.25f).WithAlpha(200);
                ring.StrokeWidth = 2 + loud * 3;
                canvas.DrawCircle(x, y, r + 6 + loud * 10, ring);
            }
        }
        if (beats.Count == 0)
        {
            // No beat found (a drone, a speech): the palette as large soft discs.
            for (var i = 0; i < palette.Length; i++)
            {
                fill.Color = NoteColour(palette[i].note).WithAlpha(170);
                canvas.DrawCircle(Width * (i + 1f) / (palette.Length + 1), Height / 2f + (i % 2 == 0 ? -40 : 40), 70 - i * 8, fill);
            }
        }
        canvas.Flush();
        return bitmap;
    }

    /// <summary>The notes held longest, most first; a song without chroma gets two neutral hues.</summary>
    static (int note, float weight)[] Palette(SongTracks tracks)
    {
        var weights = new float[12];
        foreach (var c in tracks.Chromas) weights[((c.Note % 12) + 12) % 12] += Math.Max(c.Length, 0.01f);
        var ranked = weights.Select((w, note) => (note, weight: w)).Where(p => p.weight > 0).OrderByDescending(p => p.weight).Take(5).ToArray();
        return ranked.Length > 0 ? ranked : [(7, 1f), (10, 1f)];
    }

    static List<(float at, SKColor colour)> BackdropStops(SongTracks tracks, double length, (int note, float weight)[] palette)
    {
        var stops = new List<(float, SKColor)>();
        const int parts = 6;
        for (var i = 0; i < parts; i++)
        {
            var t = (i + 0.5) / parts * length;
            var note = NoteAt(tracks.Chromas, t) ?? palette[i % palette.Length].note;
            stops.Add(((float)i / (parts - 1), NoteColour(note)));
        }
        return stops;
    }

    /// <summary>A note as a hue: C red, then round the colour wheel by semitones.</summary>
    public static SKColor NoteColour(int note) => SKColor.FromHsv(((note % 12) + 12) % 12 * 30f, 62, 95);

    /// <summary>The note itself when it is one of the song's main notes, else one of those, so the shapes keep to the palette.</summary>
    static int InPalette((int note, float weight)[] palette, int? note, int index)
    {
        var main = palette.Take(4).ToArray();
        return note is { } n && main.Any(p => p.note == ((n % 12) + 12) % 12) ? n : main[index % main.Length].note;
    }

    static SKColor Shade(SKColor c, float factor) =>
        new((byte)Math.Clamp(c.Red * factor, 0, 255), (byte)Math.Clamp(c.Green * factor, 0, 255), (byte)Math.Clamp(c.Blue * factor, 0, 255));

    static int? NoteAt(IReadOnlyList<Chroma> chromas, double t)
    {
        Chroma? last = null;
        foreach (var c in chromas)
        {
            if (c.Time > t) break;
            last = c;
        }
        return last?.Note;
    }

    static float ValueAt(IReadOnlyList<ValueFeature> values, double t)
    {
        ValueFeature? last = null;
        foreach (var v in values)
        {
            if (v.Time > t) break;
            last = v;
        }
        return last?.Value ?? 0;
    }

    static List<Beat> Thin(IReadOnlyList<Beat> beats, int most)
    {
        if (beats.Count <= most) return beats.ToList();
        var step = (double)beats.Count / most;
        return Enumerable.Range(0, most).Select(i => beats[(int)(i * step)]).ToList();
    }

    static int Seed(SongTracks tracks)
    {
        unchecked
        {
            var h = 17;
            foreach (var b in tracks.Beats) h = h * 31 + BitConverter.SingleToInt32Bits(b.Time);
            foreach (var c in tracks.Chromas) h = h * 31 + c.Note;
            return h;
        }
    }
}
