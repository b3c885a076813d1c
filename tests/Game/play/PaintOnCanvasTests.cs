/*
 * Checks the painting surface: a grid of paint points, their mapping to world positions and
 * picture colours, and the cutting of splash shapes out of a white cover. Points come from the
 * external list until it is empty, then from the internal one, and a new grid is built once both
 * are used up. A splash makes cover pixels transparent, raises the static splashId and uploads the
 * texture, and clearing undoes this. CanvasHost supplies a small canvas for each test and counts
 * the holes.
 */
using System.Numerics;
using Canvasbeat.Engine.InputSystem;
using Canvasbeat.Engine.Rendering;

namespace Canvasbeat.Game.Tests.Play;

/// <summary>
/// The splash count is static, so the totals expected here hold only if it starts from zero again
/// with each new canvas.
/// </summary>
public class PaintOnCanvasTests
{
    [Fact]
    public void TheGridHas195PointsOnStepsOfTheCoverSizeWithMostOfTheRimFirst()
    {
        using var h = new CanvasHost(280, 168);
        var all = h.Canvas.paintPositionsExternal.Concat(h.Canvas.paintPositionsInternal).ToList();
        Assert.Equal(195, all.Count);
        Assert.Equal(195, all.Distinct().Count());
        // Columns are 280 / 14 = 20 pixels apart and rows 168 / 12 = 14 apart. Both edges are
        // included, which gives 15 x 13 = 195 points.
        Assert.Equal(Enumerable.Range(0, 15).Select(i => i * 20f), all.Select(p => p.X).Distinct().Order());
        Assert.Equal(Enumerable.Range(0, 13).Select(j => j * 14f), all.Select(p => p.Y).Distinct().Order());
        // Columns 3 to 11 and rows 2 to 10 form the centre, 9 x 9 = 81 points.
        bool Inner(Vector2 p) => p.X >= 60 && p.X <= 220 && p.Y >= 28 && p.Y <= 140;
        // 114 rim points, about 85 % first; 81 inner points, about 15 % first.
        var rimFirst = h.Canvas.paintPositionsExternal.Count(p => !Inner(p));
        var innerFirst = h.Canvas.paintPositionsExternal.Count(Inner);
        // About 97 rim points and 12 centre points are expected; the ranges are wide because the
        // split is random.
        Assert.InRange(rimFirst, 80, 110);
        Assert.InRange(innerFirst, 2, 25);
    }

    [Fact]
    public void EveryPointIsHandedOutOnceThenAFreshGridIsBuilt()
    {
        using var h = new CanvasHost(280, 168);
        // A copy is taken because handing out points empties the list itself.
        var firstList = h.Canvas.paintPositionsExternal.ToHashSet();
        var handed = new List<Vector2>();
        for (var i = 0; i < 195; i++)
        {
            h.Canvas.SetupNextPaintSplashPoint();
            handed.Add(h.Canvas.paintPosition);
        }
        Assert.Equal(195, handed.Distinct().Count());
        // The first list is used up before any held-back point comes out.
        Assert.True(handed.Take(firstList.Count).All(firstList.Contains));
        // The 195th hand-out left both lists empty, so a fresh grid is ready.
        Assert.Equal(195, h.Canvas.paintPositionsExternal.Count + h.Canvas.paintPositionsInternal.Count);
        h.Canvas.SetupNextPaintSplashPoint();
        Assert.Equal(194, h.Canvas.paintPositionsExternal.Count + h.Canvas.paintPositionsInternal.Count);
    }

    [Theory]
    [InlineData(140, 84, 0, 0, 0, 0)]
    [InlineData(0, 0, 0, 0, -6.5, -4.2)]
    [InlineData(280, 168, 0, 0, 6.5, 4.2)]
    [InlineData(140, 84, 3, -2, 3, -2)]
    [InlineData(0, 168, 3, -2, -3.5, 2.2)]
    [InlineData(70, 42, -1, 5, -4.25, 2.9)]
    public void CoverPixelsMapOntoTheCanvasRectangleWhereverItStands(float px, float py, float cx, float cy, float x, float y)
    {
        using var h = new CanvasHost(280, 168, new Vector3(cx, cy, 10));
        // The canvas measures 13 x 8.4 units around its centre. For pixel (70, 42) and centre (-1,
        // 5): x = -1 + (0.25 - 0.5) x 13 = -4.25 and y = 5 + (0.25 - 0.5) x 8.4 = 2.9.
        var world = h.Canvas.CoverPixelToWorld(new Vector2(px, py));
        Assert.Equal(x, world.X, 4);
        Assert.Equal(y, world.Y, 4);
        Assert.Equal(10, world.Z, 4);
    }

    /// <summary>
    /// Only NextSingle is fixed, which turns the odds of the grid split into a certain outcome.
    /// </summary>
    private sealed class FixedRandom(float value) : Random
    {
        public override float NextSingle() => value;
    }

    [Fact]
    public void TheHeldBackCentreIsColumns3To11AndRows2To10Inclusive()
    {
        using var h = new CanvasHost(280, 168);
        // Above the 15 % odds every rim point comes first and every centre point is held back.
        h.Canvas.random = new FixedRandom(0.5f);
        // The grid built with the host used another random source, so it has to be built again.
        // The exact counts below also show that the old points are dropped first.
        h.Canvas.PopulatePaintPointsOnCanvas();
        // The second argument of Range is a count, so these run from 3 to 11 and from 2 to 10.
        var centre = from i in Enumerable.Range(3, 9) from j in Enumerable.Range(2, 9) select new Vector2(i * 20, j * 14);
        Assert.Equal(centre.ToHashSet(), h.Canvas.paintPositionsInternal.ToHashSet());
        Assert.Equal(195 - 81, h.Canvas.paintPositionsExternal.Count);
    }

    [Fact]
    public void TheNextPaintPointIsReturnedAsItsWorldPoint()
    {
        using var h = new CanvasHost(280, 168, new Vector3(1, 2, 10));
        var world = h.Canvas.GetPaintSplashPoint();
        // The call above moves paintPosition on to the new point, so it can be compared only
        // afterwards.
        Assert.Equal(h.Canvas.CoverPixelToWorld(h.Canvas.paintPosition), world);
    }

    [Theory]
    [InlineData(10, 20, 20, 40)]
    [InlineData(10.7f, 20.9f, 20, 40)]
    [InlineData(280, 84, 559, 168)] // the last column of the picture
    [InlineData(-3, 500, 0, 335)]
    public void ColoursAreSampledAtTwiceThePaintPositionClampedToThePicture(float px, float py, int x, int y)
    {
        using var h = new CanvasHost(280, 168);
        // The position is cut to whole pixels before doubling: 10.7 gives 10 and then 20, not 21.
        // Clamping comes last, so 280 becomes 560 and then 559.
        var c = h.Canvas.GetColorFromPixel(new Vector2(px, py));
        Assert.Equal((x, y), FixtureSongs.PixelOf(c));
    }

    [Fact]
    public void ASplashCutsItsShapeCentredOnThePointAndTouchesNothingElse()
    {
        using var h = new CanvasHost(280, 168, shapes: CanvasHost.Solid(8, 6));
        var version = h.Canvas.coverTexture!.version;
        // The point is cut to (100, 50), and half the shape is taken off: columns start at 100 - 4
        // = 96 and rows at 50 - 3 = 47. The 8 x 6 shape then ends at (103, 52).
        h.Canvas.DrawTheImageOfTargetTextureAndAtTargetPosition(new Vector2(100.9f, 50.2f));
        Assert.Equal(48, h.Holes);
        Assert.True(h.IsHole(96, 47) && h.IsHole(103, 52));
        Assert.False(h.IsHole(95, 47) || h.IsHole(104, 52) || h.IsHole(96, 53));
        // One splash uploads the texture once, however many pixels it cuts.
        Assert.Equal(version + 1, h.Canvas.coverTexture.version);
        Assert.Equal(1, PaintOnCanvas.splashId);
    }

    [Theory]
    [InlineData(280, 84, 4 * 8)]   // right edge: only the left half
    [InlineData(0, 0, 4 * 4)]      // a corner: a quarter
    [InlineData(279, 167, 5 * 5)]
    [InlineData(400, 84, 0)]       // wholly outside
    public void SplashesAreCutAtTheCoverEdges(float x, float y, int holes)
    {
        using var h = new CanvasHost(280, 168, shapes: CanvasHost.Solid(8, 8));
        h.Canvas.DrawTheImageOfTargetTextureAndAtTargetPosition(new Vector2(x, y));
        // At (279, 167) the shape would span columns 275 to 282 and rows 163 to 170, of which 5 x
        // 5 lie on the cover. Pixels wrapping into a neighbouring row would raise the count.
        Assert.Equal(holes, h.Holes);
        Assert.Equal(280 * 168, h.CoverPixels.Length);
    }

    [Fact]
    public void OnlyShapePixelsWithAlphaAboveOneHalfCut()
    {
        // Bytes cannot hold 0.5 itself: 127 is just below, 128 just above.
        using var below = new CanvasHost(shapes: CanvasHost.Solid(4, 4, 127));
        below.Canvas.DrawTheImageOfTargetTextureAndAtTargetPosition(new Vector2(50, 50));
        Assert.Equal(0, below.Holes);
        using var above = new CanvasHost(shapes: CanvasHost.Solid(4, 4, 128));
        above.Canvas.DrawTheImageOfTargetTextureAndAtTargetPosition(new Vector2(50, 50));
        Assert.Equal(16, above.Holes);
    }

    [Theory]
    [InlineData(false, false, 10, 20)]
    [InlineData(true, false, 12, 20)]
    [InlineData(false, true, 10, 21)]
    [InlineData(true, true, 12, 21)]
    public void ShapesAreMirroredLeftToRightAndTopToBottom(bool mirrorX, bool mirrorY, int x, int y)
    {
        // A 3 x 2 shape with a single solid pixel at its bottom-left.
        var shape = CanvasHost.Solid(3, 2, 0);
        shape.SetPixel(0, 0, new Color32(255, 255, 255, 255));
        using var h = new CanvasHost(shapes: shape);
        // StampShape takes the bottom-left corner, not the centre. Mirroring sends the solid pixel
        // to x = 10 + 3 - 1 = 12 or y = 20 + 2 - 1 = 21.
        h.Canvas.StampShape(shape, 10, 20, mirrorX, mirrorY);
        Assert.Equal(1, h.Holes);
        Assert.True(h.IsHole(x, y));
    }

    [Fact]
    public void MirroringIsChosenAtRandomWithEvenOdds()
    {
        var shape = CanvasHost.Solid(2, 2, 0);
        shape.SetPixel(0, 0, new Color32(255, 255, 255, 255));
        using var h = new CanvasHost(shapes: shape);
        var seen = new Dictionary<(int, int), int>();
        for (var i = 0; i < 400; i++)
        {
            // Each round needs a blank cover, as Single below accepts exactly one hole.
            h.Canvas.ClearTheCanvas();
            h.Canvas.DrawTheImageOfTargetTextureAndAtTargetPosition(new Vector2(51, 51));
            var hole = Enumerable.Range(0, h.CoverPixels.Length).Single(k => h.CoverPixels[k].a == 0);
            // Pixels are stored row by row, 280 to a row, so the remainder is x and the quotient
            // y.
            var key = (hole % 280, hole / 280);
            seen[key] = seen.GetValueOrDefault(key) + 1;
        }
        Assert.Equal(4, seen.Count);
        // Four outcomes over 400 rounds average 100 each; the range lies more than four standard
        // deviations either side, so chance failures are rare.
        Assert.All(seen.Values, n => Assert.InRange(n, 60, 140));
    }

    [Fact]
    public void ClearingAfterUncoveringShowsAWhiteCoverAgain()
    {
        using var h = new CanvasHost();
        h.Canvas.DrawTheImageOfTargetTextureAndAtTargetPosition(new Vector2(50, 50));
        // Uncovering only switches the renderer off and leaves the holes in the texture, so
        // clearing has to restore both.
        h.Canvas.FillWholeImage();
        Assert.False(h.Cover.enabled);
        Assert.True(h.Holes > 0);

        var uploaded = h.Canvas.coverTexture!.version;
        h.Canvas.ClearTheCanvas();
        // The white cover is sent to the screen again, not only written in memory.
        Assert.True(h.Canvas.coverTexture.version > uploaded);
        Assert.True(h.Cover.enabled);
        Assert.Equal(0, PaintOnCanvas.splashId);
        Assert.All(h.CoverPixels, p => Assert.Equal(new Color32(255, 255, 255, 255), p));
        Assert.Same(h.Canvas.coverTexture, h.Cover.material.mainTexture);
    }

    [Fact]
    public void DebugKeysPaintWhileAIsHeldPaintOnceOnDAndClearOnROnlyWhenSwitchedOn()
    {
        using var h = new CanvasHost();
        h.Host.Step(1);
        // Without --debug A and D are the paddle's: the canvas ignores them.
        h.Host.Input.PressKey(KeyCode.A);
        h.Host.Input.TapKey(KeyCode.D);
        h.Host.Step(3);
        h.Host.Input.ReleaseKey(KeyCode.A);
        h.Host.Step(1);
        Assert.Equal(0, PaintOnCanvas.splashId);
        Assert.Equal(0, h.Canvas.testInt);

        h.Canvas.debugKeys = true;
        h.Host.Input.PressKey(KeyCode.A);
        // Holding A paints once a step, so three steps give 3, and the step after the release adds
        // nothing.
        h.Host.Step(3);
        h.Host.Input.ReleaseKey(KeyCode.A);
        h.Host.Step(1);
        Assert.Equal(3, h.Canvas.testInt);
        Assert.Equal(3, PaintOnCanvas.splashId);
        Assert.Contains(h.Host.Log.Lines, l => l.Text == "3");

        h.Host.Input.TapKey(KeyCode.D);
        h.Host.Step(2);
        // A tap paints once even though two steps pass: 3 + 1 = 4.
        Assert.Equal(4, PaintOnCanvas.splashId);

        h.Host.Input.TapKey(KeyCode.R);
        h.Host.Step(1);
        Assert.Equal(0, h.Holes);
        Assert.Empty(h.Host.Exceptions);
    }
}
