using StbImageSharp;

namespace Canvasbeat.Windows.Tests;

/// <summary>The Windows build's window under Wine, on this run's own virtual screen.</summary>
public sealed class WineWindowTests
{
    private static ImageResult Image(string png) => ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);

    [SkippableFact]
    public void TheGameIsDrawnAndTheWindowSizeIsKeptForTheNextLaunch()
    {
        Skip.If(WineHost.Unavailable != null, WineHost.Unavailable);
        Skip.IfNot(File.Exists("/usr/bin/Xvfb"), "Xvfb is missing: the window cannot be opened under Wine here.");
        var wine = WineHost.Shared;
        var folder = wine.NewFolder("window");
        var data = WineHost.WindowsPath(Path.Combine(folder, "data"));
        var shot = Path.Combine(folder, "home.png");
        var first = wine.Run(["--size", "700x500", "--frames", "40", "--screenshot", WineHost.WindowsPath(shot), "--data-dir", data]);
        Assert.True(first.ExitCode == 0, first.ToString());
        var image = Image(shot);
        Assert.Equal((700, 500), (image.Width, image.Height));
        // Not blank: the home screen's cards and labels give many colours, a failed draw one or two.
        var colours = new HashSet<int>();
        for (var i = 0; i + 2 < image.Data.Length; i += 3) colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        Assert.True(colours.Count > 50, $"{colours.Count} colours in {shot}");

        var again = wine.Run(["--frames", "3", "--screenshot", WineHost.WindowsPath(shot), "--data-dir", data]);
        Assert.True(again.ExitCode == 0, again.ToString());
        Assert.Equal((700, 500), (Image(shot).Width, Image(shot).Height));
    }

    [SkippableFact]
    public void WithoutOpenGl33TheGameSaysSoInOneLineAndExitsWithOne()
    {
        Skip.If(WineHost.Unavailable != null, WineHost.Unavailable);
        Skip.IfNot(File.Exists("/usr/bin/Xvfb"), "Xvfb is missing: the window cannot be opened under Wine here.");
        var wine = WineHost.Shared;
        var data = WineHost.WindowsPath(Path.Combine(wine.NewFolder("nogl"), "data"));
        // Mesa then offers OpenGL 2.1 only, as an old driver does.
        var run = wine.Run(["--frames", "3", "--data-dir", data], new Dictionary<string, string> { ["MESA_GL_VERSION_OVERRIDE"] = "2.1" });
        Assert.True(run.ExitCode == 1, run.ToString());
        var errors = run.StdErr.Split('\n').Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 1, run.ToString());
        Assert.Contains("OpenGL 3.3", errors[0]);
    }
}
