/*
 * Runs the game with a window under Wine and judges it by the screenshot it saves or by its error
 * lines. The tests need Xvfb as well as Wine and skip without either, since WineHost starts its
 * virtual screen from it. A screenshot is written through a Z: path, then decoded from the Linux
 * path by Image. The scratch folder goes when the run ends, so KeepForALook copies one picture out
 * to the repository.
 */
using StbImageSharp;

namespace Canvasbeat.Windows.Tests;

/// <summary>The Windows build's window under Wine, on this run's own virtual screen.</summary>
public sealed class WineWindowTests
{
    /// <summary>Kept as test-output/windows-game.png, beside the Linux build's screenshots.</summary>
    private static void KeepForALook(string png)
    {
        var repo = new DirectoryInfo(AppContext.BaseDirectory);
        while (repo != null && !File.Exists(Path.Combine(repo.FullName, "Canvasbeat.sln"))) repo = repo.Parent;
        // With no solution file above the tests the copy is left out and the test goes on, as no
        // assertion depends on it.
        if (repo == null) return;
        var output = Directory.CreateDirectory(Path.Combine(repo.FullName, "test-output")).FullName;
        File.Copy(png, Path.Combine(output, "windows-game.png"), overwrite: true);
    }

    /// <summary>
    /// Asking for RGB gives three bytes a pixel even if the PNG has alpha; the colour count steps
    /// through the data by 3 and relies on that.
    /// </summary>
    private static ImageResult Image(string png) => ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);

    [SkippableFact]
    public void TheGameIsDrawnAndTheWindowSizeIsKeptForTheNextLaunch()
    {
        Skip.If(WineHost.Unavailable != null, WineHost.Unavailable);
        Skip.IfNot(File.Exists("/usr/bin/Xvfb"), "Xvfb is missing: the window cannot be opened under Wine here.");
        var wine = WineHost.Shared;
        var folder = wine.NewFolder("window");
        var data = WineHost.WindowsPath(Path.Combine(folder, "data"));
        var shot = Path.Combine(folder, "game.png");
        var first = wine.Run(["--song", "Tundrel", "--size", "700x500", "--frames", "90", "--screenshot", WineHost.WindowsPath(shot), "--data-dir", data]);
        Assert.True(first.ExitCode == 0, first.ToString());
        var image = Image(shot);
        Assert.Equal((700, 500), (image.Width, image.Height));
        // Not blank: the home screen's cards and labels give many colours, a failed draw one or two.
        var colours = new HashSet<int>();
        // Packs each pixel into one int so the set counts distinct colours: 255, 128, 0 becomes
        // 0xFF8000.
        for (var i = 0; i + 2 < image.Data.Length; i += 3) colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        Assert.True(colours.Count > 50, $"{colours.Count} colours in {shot}");
        // Copied before the second launch, which writes its own screenshot to the same path.
        KeepForALook(shot);

        // No --size here: the size has to carry over through the data folder both launches share.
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
