/*
 * Checks the painted song picture by its output: its main hue follows the note the song holds,
 * equal songs give equal pictures, more beats change the picture, and a song without features
 * still paints. Song builds the input tracks, and MainHue reduces a painted bitmap to one angle
 * that the colour test compares with the expected hue.
 */
using Canvasbeat.Analysis.Artwork;
using Canvasbeat.Analysis.Tracks;
using SkiaSharp;

namespace Canvasbeat.Analysis.Tests.Artwork;

public class SongPicturePainterTests
{
    /// <summary>
    /// Chromas and values fill 0 to 40 s whatever the beat count, so songs that differ only in
    /// beats show the effect of the beats alone. At 120 BPM, 70 beats end at 35 s, still inside.
    /// </summary>
    private static SongTracks Song(int note, int beats, float bpm = 120)
    {
        var spacing = 60f / bpm;
        return new SongTracks(
            [],
            Enumerable.Range(0, 20).Select(i => new Chroma(i * 2f, 2f, note)).ToList(),
            Enumerable.Range(0, beats).Select(i => new Beat(0.5f + i * spacing, bpm)).ToList(),
            [new ValueFeature(0, 40, 0.5f)],
            Enumerable.Range(0, 400).Select(i => new ValueFeature(i * 0.1f, 0.1f, 0.2f + 0.1f * (i % 5))).ToList());
    }

    /// <summary>The mean hue of the picture's clearly coloured pixels, in degrees.</summary>
    private static float MainHue(SKBitmap bitmap)
    {
        double x = 0, y = 0;
        for (var py = 0; py < bitmap.Height; py += 2)
            for (var px = 0; px < bitmap.Width; px += 2)
            {
                bitmap.GetPixel(px, py).ToHsv(out var h, out var s, out var v);
                if (s < 30 || v < 30) continue;
                // Hue is an angle, so unit vectors are summed: 350° and 10° average to 0°, where a
                // plain mean would give 180°.
                x += Math.Cos(h * Math.PI / 180);
                y += Math.Sin(h * Math.PI / 180);
            }
        var hue = (float)(Math.Atan2(y, x) * 180 / Math.PI);
        return hue < 0 ? hue + 360 : hue;
    }

    [Theory]
    [InlineData(0, 0f)]    // C: red
    [InlineData(4, 120f)]  // E: green
    [InlineData(8, 240f)]  // G sharp: blue
    public void TheColoursComeFromTheNotesTheSongHolds(int note, float hue)
    {
        using var picture = SongPicturePainter.Paint(Song(note, beats: 60), 40);
        var found = MainHue(picture);
        // The shorter way round the circle: 350 found against 0 gives 890 % 360 - 180 = -10, so
        // 10° off.
        var off = Math.Abs((found - hue + 540) % 360 - 180);
        Assert.True(off < 20, $"note {note}: main hue {found:0}°, expected about {hue:0}°");
    }

    [Fact]
    public void TheSameSongGetsTheSamePictureAndMoreBeatsMoreShapes()
    {
        Assert.Equal(SongPicturePainter.PaintPng(Song(3, 40), 40), SongPicturePainter.PaintPng(Song(3, 40), 40));
        Assert.NotEqual(SongPicturePainter.PaintPng(Song(3, 40), 40), SongPicturePainter.PaintPng(Song(3, 70), 40));
    }

    [Fact]
    public void ASongWithoutFeaturesStillGetsAPictureOfTheGamesSize()
    {
        using var bitmap = SKBitmap.Decode(SongPicturePainter.PaintPng(SongTracks.Empty, 0));
        Assert.Equal((520, 336), (bitmap.Width, bitmap.Height)); // twice the canvas cover, as the game loads it
    }
}
