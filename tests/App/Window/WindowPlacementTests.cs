/*
 * Starts the app three times on one data folder and reads the window size from the screenshots.
 * The order matters: the first run stores 700 by 500, the second gives no size and must reopen at
 * the stored one, and the third asks for 600 by 400, which must win.
 */
using StbImageSharp;

namespace Canvasbeat.App.Tests.Window;

/// <summary>The window's size and place survive a restart, in the data folder's settings.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("canvasbeat-window").FullName;

    public void Dispose() => Directory.Delete(m_folder, true);

    [SkippableFact]
    public void TheNextLaunchOpensAtTheSizeTheWindowWasLeftAtUnlessASizeIsAsked()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display (./test starts Xvfb).");
        var data = Path.Combine(m_folder, "data");
        var first = CanvasbeatProcess.Run(["--size", "700x500", "--frames", "3", "--data-dir", data]);
        Assert.True(first.ExitCode == 0, first.StdErr);
        // Shows that the first run stored its rectangle, so a wrong size in the next run points to
        // the reading side.
        Assert.Contains("\"window_rect\"", File.ReadAllText(Path.Combine(data, "settings.json")));

        var shot = Path.Combine(m_folder, "again.png");
        var again = CanvasbeatProcess.Run(["--frames", "3", "--screenshot", shot, "--data-dir", data]);
        Assert.True(again.ExitCode == 0, again.StdErr);
        Assert.Equal((700, 500), Size(shot));

        var asked = CanvasbeatProcess.Run(["--size", "600x400", "--frames", "3", "--screenshot", shot, "--data-dir", data]);
        Assert.True(asked.ExitCode == 0, asked.StdErr);
        // The third run writes to the same path, so a picture left from the second would still
        // measure 700 by 500 and fail.
        Assert.Equal((600, 400), Size(shot));
    }

    private static (int, int) Size(string png)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        return (image.Width, image.Height);
    }
}
