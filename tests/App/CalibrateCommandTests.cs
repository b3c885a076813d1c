/*
 * Starts the real program through CanvasbeatProcess and judges it by its exit code and standard
 * error: 0 once the calibration scene has loaded, 2 for an option it refuses, 1 when no window can
 * be opened. The data folder given is a path inside a temporary folder and is not created
 * beforehand, so its absence afterwards shows that a refused command started nothing.
 */
namespace Canvasbeat.App.Tests;

/// <summary>`canvasbeat calibrate` opens its screen in the window and takes only the options it uses.</summary>
public sealed class CalibrateCommandTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("canvasbeat-calibrate").FullName;

    public void Dispose() => Directory.Delete(m_folder, true);

    [SkippableFact]
    public void CalibrateOpensItsScreenInTheWindowAndIsInTheHelp()
    {
        // Checked before the skip, so the help is still tested on a machine without a display.
        Assert.Contains("canvasbeat calibrate", CanvasbeatProcess.Run(["--help"]).StdOut);
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display (./test starts Xvfb).");
        var run = CanvasbeatProcess.Run(["calibrate", "--frames", "30", "--data-dir", Path.Combine(m_folder, "data")]);
        Assert.True(run.ExitCode == 0, run.StdErr);
        Assert.Contains("LOADING SCENE: Calibration", run.StdErr);
        Assert.DoesNotContain("[error]", run.StdErr);
    }

    /// <summary>Headless it would wait for taps that never come, forever; play's other options would be ignored unsaid.</summary>
    [Theory]
    [InlineData("--headless")]
    [InlineData("--headless --autoplay --ads fail")]
    [InlineData("--autoplay")]
    [InlineData("--ads fail")]
    [InlineData("--song Tundrel")]
    [InlineData("--platform 13")]
    public void WhatCalibrateDoesNotUseIsRefusedInOneLine(string options)
    {
        // The short timeout turns a command that starts after all and waits for taps into a quick
        // failure. Of several unusable options only the first is named, which keeps the answer to
        // one line.
        var run = CanvasbeatProcess.Run(["calibrate", .. options.Split(' '), "--data-dir", Path.Combine(m_folder, "data")], timeoutSeconds: 30);
        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.ErrLines);
        Assert.Contains($"Unknown option '{options.Split(' ')[0]}' for calibrate", line);
        Assert.False(Directory.Exists(Path.Combine(m_folder, "data")), "nothing is started for a refused command");
    }

    [Fact]
    public void WithoutADisplayItSaysSoWithoutOfferingAHeadlessForm()
    {
        // A null value removes the variable from the child's environment. Both are removed, since
        // either could lead the program to a display.
        var run = CanvasbeatProcess.Run(["calibrate", "--data-dir", Path.Combine(m_folder, "data")],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, timeoutSeconds: 30);
        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.ErrLines, l => !l.StartsWith("[info]"));
        Assert.StartsWith("[error] Cannot open the window", line);
        Assert.DoesNotContain("--headless", line);
    }
}
