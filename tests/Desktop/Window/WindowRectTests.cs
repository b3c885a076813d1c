using Canvasbeat.Desktop.Window;

namespace Canvasbeat.Desktop.Tests.Window;

public class WindowRectTests
{
    [Theory]
    [InlineData("10,20,800,600", true)]
    [InlineData("-1920,0,800,600", true)] // a monitor left of the main one
    [InlineData("10,20,800", false)]
    [InlineData("10,20,800,600,1", false)]
    [InlineData("10,20,wide,600", false)]
    [InlineData("10,20,100,600", false)] // smaller than the window may be
    [InlineData("", false)]
    public void TheStoredTextReadsBackOrIsIgnored(string text, bool valid)
    {
        var rect = WindowRect.Parse(text);
        Assert.Equal(valid, rect != null);
        if (rect is { } r) Assert.Equal(text, r.ToString());
    }

    private static readonly WindowRect Main = new(0, 0, 1920, 1080);
    private static readonly WindowRect Left = new(-1280, 0, 1280, 1024);

    [Theory]
    [InlineData(100, 50, 800, 600, 100, 50, 800, 600)]       // on screen: as it was
    [InlineData(-1000, 100, 800, 600, -1000, 100, 800, 600)] // on the left monitor
    [InlineData(1500, 700, 800, 600, 1120, 480, 800, 600)]   // hanging off the edge: pulled back on
    [InlineData(100, 50, 3000, 2000, 0, 0, 1920, 1080)]      // larger than the screen: fitted to it
    [InlineData(5000, 3000, 800, 600, 560, 240, 800, 600)]   // its monitor is gone: centred on the first
    public void ARememberedRectIsFittedOntoTheScreensThereAre(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        Assert.Equal(new WindowRect(ex, ey, ew, eh), new WindowRect(x, y, w, h).FitOn([Main, Left]));
    }
}
