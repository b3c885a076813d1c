using Canvasbeat.Engine.UI;

namespace Canvasbeat.Engine.Tests.UI;

/// <summary>Shortening a line to a width, measured here as 10 px a character.</summary>
public class TextFitTests
{
    private static float Measure(string s) => s.Length * 10;

    [Theory]
    [InlineData("Tundrel", 70, "Tundrel")] // fits exactly
    [InlineData("Tundrel", 200, "Tundrel")]
    [InlineData("Lullaby for a lighthouse", 90, "Lullaby…")] // the space before the cut goes
    [InlineData("Lullaby for a lighthouse", 100, "Lullaby f…")]
    [InlineData("Lullaby for a lighthouse", 109, "Lullaby f…")]
    [InlineData("Tundrel", 5, "…")] // not even one letter fits
    [InlineData("", 0, "")]
    public void ALineTooWideEndsInAnEllipsisWhereItStillFits(string line, float width, string shown)
    {
        var fitted = TextFit.Ellipsize(line, width, Measure);
        Assert.Equal(shown, fitted);
        Assert.True(Measure(fitted) <= Math.Max(width, Measure(TextFit.Ellipsis)));
    }

    [Fact]
    public void ACharacterOutsideTheBasicPlaneIsNeverCutInTwo()
    {
        // "ab" then a musical symbol (two UTF-16 units) then "cd": a cut after three units would split it.
        var line = "ab\U0001D11Ecd";
        Assert.Equal("ab…", TextFit.Ellipsize(line, 40, Measure));
    }
}
