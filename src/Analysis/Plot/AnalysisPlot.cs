/*
 * Renders an analysed song as a bitmap of fixed size, with five stacked panels that share one
 * horizontal time axis. Render sets the panel rectangles and a time-to-pixel function, paints
 * backgrounds, grid and beat lines, and then hands each helper its panel and, except for the
 * waveform, that function. Painting order is stacking order, so whatever must stay visible is
 * drawn later. Save wraps Render for a PNG file, while the analyze command calls Render itself and
 * encodes into a stream. Nothing is kept between calls.
 */
using SkiaSharp;
using Canvasbeat.Analysis.Tracks;

namespace Canvasbeat.Analysis.Plot;

/// <summary>
/// Draws the analysis over the song's time line: waveform, onset strength with the picked onsets,
/// the twelve chroma lanes, beats, and segments with the volume, so a glance shows whether it fits the music.
/// </summary>
public static class AnalysisPlot
{
    const int Width = 1800;
    const int Left = 70;
    const int Right = 20;
    /// <summary>
    /// Indexed by Chroma.Note, so the order must start at A to match the note numbering: 3 is C and
    /// 11 is G#.
    /// </summary>
    static readonly string[] NoteNames = ["A", "A#", "B", "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#"];

    /// <summary>
    /// Rendering and encoding come before File.Create, which truncates, so an exception in either
    /// leaves an existing file as it was.
    /// </summary>
    public static void Save(string path, AnalysisResult result, string title)
    {
        using var bitmap = Render(result, title);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    /// <summary>
    /// The caller owns the returned bitmap and must dispose it; the canvas, fonts and paints made
    /// here are released on return.
    /// </summary>
    public static SKBitmap Render(AnalysisResult result, string title)
    {
        var tracks = result.Tracks;
        // The floor keeps X from dividing by zero when the song has no samples.
        var length = Math.Max(result.Length, 0.001);
        var plotWidth = Width - Left - Right;
        // Maps seconds to a pixel column across the 1710 pixels between the margins: in a 180 s
        // song, 90 s lands at 70 + 855 = 925. Times outside the song are not clamped.
        float X(double time) => Left + (float)(time / length * plotWidth);

        var wave = new SKRect(Left, 50, Width - Right, 230);
        var onset = new SKRect(Left, 250, Width - Right, 450);
        var chroma = new SKRect(Left, 470, Width - Right, 710);
        var beats = new SKRect(Left, 730, Width - Right, 770);
        var segments = new SKRect(Left, 790, Width - Right, 890);
        var height = 930;

        var bitmap = new SKBitmap(Width, height);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.White);
        using var typeface = LoadTypeface();
        using var font = new SKFont(typeface, 15);
        using var small = new SKFont(typeface, 12);
        using var ink = new SKPaint { Color = new SKColor(40, 40, 40), IsAntialias = true };
        using var grid = new SKPaint { Color = new SKColor(225, 225, 225), StrokeWidth = 1 };
        using var panel = new SKPaint { Color = new SKColor(248, 248, 248) };

        // The median tempo, which a few stray beats hardly move; with an even count the upper
        // middle one is taken, so four beats give the third smallest. Zero means no beats and
        // drops the BPM text from the title.
        var tempo = tracks.Beats.Count > 0 ? tracks.Beats.Select(b => b.Bpm).Order().ElementAt(tracks.Beats.Count / 2) : 0;
        canvas.DrawText($"{title}   {length:0.0} s   {tracks.Onsets.Count} onsets   {tracks.Beats.Count} beats"
            + (tempo > 0 ? $" at {tempo:0.0} BPM" : "") + $"   {tracks.Chromas.Count} chroma features   {tracks.Segments.Count} segments",
            Left, 30, font, ink);

        // The panels are opaque, so they must be filled before the grid, beat lines and curves or
        // they would cover them.
        foreach (var r in new[] { wave, onset, chroma, beats, segments }) canvas.DrawRect(r, panel);
        // Time grid every 5 or 10 seconds, labelled under the last panel.
        var step = length > 120 ? 10 : 5;
        for (var t = 0; t <= length; t += step)
        {
            canvas.DrawLine(X(t), wave.Top, X(t), segments.Bottom, grid);
            canvas.DrawText($"{t} s", X(t) - 10, segments.Bottom + 20, small, ink);
        }
        // Beats as faint lines through the waveform and onset panels.
        using var beatLine = new SKPaint { Color = new SKColor(70, 130, 220, 60), StrokeWidth = 1 };
        foreach (var b in tracks.Beats) canvas.DrawLine(X(b.Time), wave.Top, X(b.Time), onset.Bottom, beatLine);

        DrawWaveform(canvas, result.Waveform, wave, plotWidth);
        DrawOnsets(canvas, result, onset, X);
        DrawChroma(canvas, tracks.Chromas, chroma, X, small, ink);
        using var beatTick = new SKPaint { Color = new SKColor(40, 90, 200), StrokeWidth = 2 };
        foreach (var b in tracks.Beats) canvas.DrawLine(X(b.Time), beats.Top + 5, X(b.Time), beats.Bottom - 5, beatTick);
        DrawSegments(canvas, tracks, segments, X);

        canvas.DrawText("wave", 8, wave.MidY, small, ink);
        canvas.DrawText("onsets", 8, onset.MidY, small, ink);
        canvas.DrawText("beats", 8, beats.MidY + 4, small, ink);
        canvas.DrawText("segments", 4, segments.MidY - 8, small, ink);
        canvas.DrawText("/ volume", 4, segments.MidY + 8, small, ink);
        return bitmap;
    }

    /// <param name="waveform">the lowest and highest sample of each onset frame, in pairs</param>
    static void DrawWaveform(SKCanvas canvas, float[] waveform, SKRect r, int columns)
    {
        using var paint = new SKPaint { Color = new SKColor(90, 90, 90), StrokeWidth = 1 };
        var frames = waveform.Length / 2;
        // May be fractional: 2565 frames over 1710 columns give 1.5, so column 0 takes frame 0 and
        // column 1 takes frames 1 and 2. One column's end is the next one's start, so no frame is
        // drawn twice.
        var perColumn = Math.Max(1, frames / (double)columns);
        for (var x = 0; x < columns; x++)
        {
            var from = (int)(x * perColumn);
            var to = Math.Min(frames, (int)((x + 1) * perColumn));
            // Skips columns past the last frame, and all of them when the waveform was not
            // requested and is empty.
            if (from >= to) continue;
            // Starting both at zero makes each bar touch the centre line; the extra pixel below
            // keeps a silent column visible.
            float lo = 0, hi = 0;
            for (var i = from; i < to; i++) { lo = MathF.Min(lo, waveform[2 * i]); hi = MathF.Max(hi, waveform[2 * i + 1]); }
            canvas.DrawLine(r.Left + x, r.MidY - hi * r.Height / 2, r.Left + x, r.MidY - lo * r.Height / 2 + 1, paint);
        }
    }

    static void DrawOnsets(SKCanvas canvas, AnalysisResult result, SKRect r, Func<double, float> x)
    {
        var envelope = result.OnsetEnvelope;
        // The curve is scaled to its own maximum, so its height is relative to this song only. Max
        // throws on an empty array, hence the length check, and the small floor avoids dividing by
        // zero when the envelope is flat at zero.
        var top = envelope.Length > 0 ? MathF.Max(1e-6f, envelope.Max()) : 1f;
        using var line = new SKPaint { Color = new SKColor(120, 120, 120), StrokeWidth = 1, IsAntialias = true, Style = SKPaintStyle.Stroke };
        using var path = new SKPath();
        for (var f = 0; f < envelope.Length; f++)
        {
            var px = x(f / result.FrameRate);
            var py = r.Bottom - envelope[f] / top * r.Height;
            if (f == 0) path.MoveTo(px, py); else path.LineTo(px, py);
        }
        canvas.DrawPath(path, line);
        using var mark = new SKPaint { Color = new SKColor(220, 50, 40), IsAntialias = true };
        using var stem = new SKPaint { Color = new SKColor(220, 50, 40, 140), StrokeWidth = 1 };
        foreach (var o in result.Tracks.Onsets)
        {
            // Strength is used unscaled, 1 reaching the panel's top. Dots come from the picked
            // onsets rather than the curve, so they need not lie on it.
            var y = r.Bottom - o.Strength * r.Height;
            canvas.DrawLine(x(o.Time), r.Bottom, x(o.Time), y, stem);
            canvas.DrawCircle(x(o.Time), y, 3, mark);
        }
    }

    static void DrawChroma(SKCanvas canvas, IReadOnlyList<Chroma> chromas, SKRect r, Func<double, float> x, SKFont font, SKPaint ink)
    {
        var lane = r.Height / 12;
        using var line = new SKPaint { Color = new SKColor(230, 230, 230), StrokeWidth = 1 };
        for (var n = 0; n < 12; n++)
        {
            // Lanes count upwards from A at the bottom. At 20 pixels each, C (3) has its top at
            // 710 - 4 * 20 = 630.
            var y = r.Bottom - (n + 1) * lane;
            canvas.DrawLine(r.Left, y, r.Right, y, line);
            canvas.DrawText(NoteNames[n], r.Left - 30, y + lane * 0.75f, font, ink);
        }
        using var fill = new SKPaint();
        foreach (var c in chromas)
        {
            // Thirty degrees of hue per semitone spreads the twelve notes once around the colour
            // circle, so C gets 90.
            fill.Color = SKColor.FromHsv(c.Note * 30f, 75, 85);
            var y = r.Bottom - (c.Note + 1) * lane;
            // The box is at least one pixel wide, so a very short note still shows, and is inset
            // by a pixel above and below to leave the lane lines visible.
            canvas.DrawRect(new SKRect(x(c.Time), y + 1, MathF.Max(x(c.Time) + 1, x(c.Time + c.Length)), y + lane - 1), fill);
        }
    }

    static void DrawSegments(SKCanvas canvas, SongTracks tracks, SKRect r, Func<double, float> x)
    {
        using var fill = new SKPaint();
        var k = 0;
        foreach (var s in tracks.Segments)
        {
            // Alternating colours keep the border between neighbouring segments visible even when
            // their values are equal.
            fill.Color = k++ % 2 == 0 ? new SKColor(255, 205, 120, 200) : new SKColor(150, 210, 160, 200);
            canvas.DrawRect(new SKRect(x(s.Time), r.Bottom - s.Value * r.Height, x(s.Time + s.Length), r.Bottom), fill);
        }
        using var line = new SKPaint { Color = new SKColor(60, 60, 60), StrokeWidth = 1.5f, IsAntialias = true, Style = SKPaintStyle.Stroke };
        using var path = new SKPath();
        var first = true;
        foreach (var v in tracks.Volumes)
        {
            // Each volume covers a stretch of time, so its point sits at the middle of that
            // stretch; the line is drawn after the segments to stay on top of them.
            var px = x(v.Time + v.Length / 2);
            var py = r.Bottom - v.Value * r.Height;
            if (first) path.MoveTo(px, py); else path.LineTo(px, py);
            first = false;
        }
        canvas.DrawPath(path, line);
    }

    static SKTypeface LoadTypeface()
    {
        // The first font file that exists decides; if it cannot be loaded as a typeface, the
        // default is used without trying the next path.
        foreach (var file in new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf" })
            if (File.Exists(file)) return SKTypeface.FromFile(file) ?? SKTypeface.Default;
        return SKTypeface.Default;
    }
}
