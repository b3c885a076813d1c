/*
 * Pins the link between hits, score, bar and stars. Each test builds a bar with fill image and
 * label, raises it one hit at a time, then reads back points, fraction and star count. Max is a
 * number of onsets, not points, so the fraction counts hits. The host is created before the bar
 * and also supplies the log that the last check reads.
 */
using System.Globalization;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Timing;
using Canvasbeat.Engine.UI;

namespace Canvasbeat.Game.Tests.Play;

public class ProgressAndStarsTests
{
    [Theory]
    [InlineData(19, 200, 0)]
    [InlineData(20, 200, 1)]
    [InlineData(35, 200, 1)]
    [InlineData(80, 200, 1)]
    [InlineData(81, 200, 2)]
    [InlineData(140, 200, 2)]
    [InlineData(141, 200, 3)]
    [InlineData(200, 200, 3)]
    [InlineData(0, 0, 0)] // no onsets: not a number, no stars
    public void StarsComeFromTheFractionOfOnsetsHit(int hits, int onsets, int stars)
    {
        using var host = new GameHost(new SteppedClock());
        var bar = Bar(onsets);
        for (var i = 0; i < hits; i++) bar.AddValue();
        // The lowest boundary is inclusive and the upper ones are not: 20/200 = 0.1 earns a star,
        // while 80/200 = 0.4 and 140/200 = 0.7 stay at one and two.
        Assert.Equal(stars, ProgresBar.StarsFor(bar.GetSongComplitionPercentage()));
        Assert.Equal(10 * hits, bar.CurrentValue);
    }

    [Fact]
    public void EachHitAddsTenAndShowsTheFractionOnTheBarAndLabel()
    {
        using var host = new GameHost(new SteppedClock());
        var bar = Bar(200);
        for (var i = 0; i < 35; i++) bar.AddValue();
        Assert.Equal((350, 35f), (bar.mCurrentValue, bar.CurrentPercent));
        // 35 of 200 is 0.175, though the score reads 350.
        Assert.Equal(0.175f, bar.ImgHealtBar!.fillAmount, 5);
        Assert.Equal(0.175f.ToString("0%", CultureInfo.CurrentCulture), bar.TextHealt!.text);
        // Three stars log each threshold passed, in order.
        var before = host.Log.Lines.Count;
        ProgresBar.StarsFor(0.8f);
        Assert.Equal(["1", "2", "3"], host.Log.Lines.Skip(before).Select(l => l.Text));
    }

    private static ProgresBar Bar(int max)
    {
        var go = new GameObject("Bar");
        var bar = go.AddComponent<ProgresBar>();
        bar.ImgHealtBar = go.CreateChild("Fill").AddComponent<Image>();
        bar.TextHealt = go.CreateChild("Label").AddComponent<Text>();
        bar.Max = max;
        return bar;
    }
}
