/*
 * Runs the program as a separate process and judges it from outside, by its exit code, its output
 * lines and the files it leaves behind. xUnit builds a new object for each test case, so each case
 * gets its own temporary folder, which Dispose deletes with the data and screenshots in it. Tests
 * that need a real window skip when DISPLAY is unset; the others run headless, expect the launch
 * to fail or only ask for help. Log lines are told apart by their prefix: [info], [warning] or
 * [error].
 */
using StbImageSharp;

namespace Canvasbeat.App.Tests;

/// <summary>The play command as a process: the real window under Xvfb, headless runs and failures.</summary>
public sealed class PlayCommandTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("canvasbeat-play").FullName;

    public void Dispose() => Directory.Delete(m_folder, true);

    /// <summary>
    /// No test creates this folder before the launch, so the runs that use it start with no stored
    /// settings.
    /// </summary>
    private string Data => Path.Combine(m_folder, "data");

    [SkippableFact]
    public void TheWindowRunsItsFramesAndSavesAScreenshotThatShowsSomething()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display (./test starts Xvfb).");
        // The shots folder does not exist yet, so the launch also has to cope with a screenshot
        // path whose parent is missing.
        var shot = Path.Combine(m_folder, "shots", "frame.png");
        // Sixty frames in, the first screen is drawn (the screens have their own screenshot test).
        var run = CanvasbeatProcess.Run(["--frames", "60", "--screenshot", shot, "--data-dir", Data]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
        Assert.DoesNotContain(run.ErrLines, l => l.StartsWith("[error]"));
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((540, 960), (image.Width, image.Height));
        var colours = new HashSet<int>();
        // The image has three bytes a pixel, packed into one int so that each colour counts once:
        // (1, 2, 3) becomes 0x010203.
        for (var i = 0; i < image.Data.Length; i += 3) colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        // An exit code of 0 and a file of the right size would also fit a blank frame; only the
        // count of colours shows that something was drawn.
        Assert.True(colours.Count > 100, $"only {colours.Count} colours on screen");
    }

    [SkippableFact]
    public void TheWindowKeepsTheSizeAskedFor()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display (./test starts Xvfb).");
        var shot = Path.Combine(m_folder, "wide.png");
        // 800x450 is wider than it is high, unlike the default 540x960, so a size that was ignored
        // or swapped would show.
        var run = CanvasbeatProcess.Run(["--size", "800x450", "--frames", "2", "--screenshot", shot, "--data-dir", Data]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((800, 450), (image.Width, image.Height));
    }

    [SkippableFact]
    public void WithoutASoundDeviceTheWindowPlaysSilentWithOneWarning()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display (./test starts Xvfb).");
        // Point PulseAudio nowhere; on a machine with a sound card ALSA may still open one.
        var run = CanvasbeatProcess.Run(["--frames", "5", "--data-dir", Data], new Dictionary<string, string?> { ["PULSE_SERVER"] = "unix:/nonexistent" });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
        // Both streams are searched, so a warning counts wherever it is printed. With the [info]
        // lines gone, whatever is left must be exactly the one expected warning.
        var said = run.ErrLines.Concat(run.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries)).Where(l => !l.StartsWith("[info]")).ToList();
        // No warning at all means that a device did open, and then the silent case cannot be
        // tested on this machine.
        Skip.If(said.Count == 0, "A sound device opened without PulseAudio.");
        Assert.Equal(["[warning] No sound device could be opened; the game runs silent on the clock."], said);
    }

    [Theory]
    [InlineData("under-a-file")]
    [InlineData("the-file-itself")]
    public void ADataFolderThatCannotBeWrittenIsOneErrorNamingIt(string where)
    {
        var file = Path.Combine(m_folder, "plain-file");
        File.WriteAllText(file, "not a folder");
        // The first case asks for plain-file/data, whose parent is a file; the second asks for
        // plain-file itself. A directory can be made at neither path.
        var folder = where == "under-a-file" ? Path.Combine(file, "data") : file;

        var run = CanvasbeatProcess.Run(["--headless", "--frames", "1", "--data-dir", folder]);

        Assert.NotEqual(0, run.ExitCode);
        // No filter here, unlike in the other tests: even an [info] line beside the error would
        // fail this.
        var line = Assert.Single(run.ErrLines);
        Assert.Contains(folder, line);
    }

    [Fact]
    public void HeadlessRunsTheFramesWithoutADisplayAndFlushesTheSettingsOnQuit()
    {
        // Taking DISPLAY away shows that --headless needs no screen even when the tests themselves
        // run under one.
        var run = CanvasbeatProcess.Run(["--headless", "--frames", "300", "--data-dir", Data], new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
        Assert.DoesNotContain(run.ErrLines, l => l.StartsWith("[error]") || l.StartsWith("[warning]"));
        Assert.Contains(run.ErrLines, l => l.Contains("LOADING SCENE: "));
        // Quitting flushed the settings; the log went to the data folder too.
        Assert.True(File.Exists(Path.Combine(Data, Canvasbeat.Engine.AppEnvironment.SettingsFileName)));
        Assert.Contains("LOADING SCENE: ", File.ReadAllText(Path.Combine(Data, "logs", "last.log")));
    }

    [Fact]
    public void ATerminationSignalQuitsLikeTheCloseButtonFlushingTheSettings()
    {
        // Headless without a frame limit runs until asked to quit.
        var run = CanvasbeatProcess.Run(["--headless", "--data-dir", Data], whileRunning: process =>
        {
            var log = Path.Combine(Data, "logs", "last.log");
            // Waits for the first scene to load, so that the signal reaches a game that is running
            // and not one still starting. The wait is at most 300 × 50 ms, 15 seconds; after that
            // the signal is sent anyway and the checks below decide.
            for (var i = 0; i < 300 && !(File.Exists(log) && File.ReadAllText(log).Contains("LOADING SCENE")); i++) Thread.Sleep(50);
            // The kill command is used because Process.Kill sends SIGKILL on Unix, which a process
            // cannot catch to save anything.
            using var kill = System.Diagnostics.Process.Start("kill", ["-TERM", process.Id.ToString()]);
            kill.WaitForExit();
        });
        // A process ended by an unhandled SIGTERM reports 128 + 15 = 143, so 0 means that it quit
        // in its own way.
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
        Assert.True(File.Exists(Path.Combine(Data, Canvasbeat.Engine.AppEnvironment.SettingsFileName)));
    }

    [Fact]
    public void WithoutADisplayTheWindowGivesOneClearError()
    {
        // X11 is found through DISPLAY and Wayland through WAYLAND_DISPLAY. Both are named, as a
        // desktop session may offer either.
        var run = CanvasbeatProcess.Run(["--frames", "5", "--data-dir", Data], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.ErrLines, l => !l.StartsWith("[info]"));
        Assert.StartsWith("[error] Cannot open the window", line);
    }

    [Fact]
    public void HelpListsTheCommands()
    {
        var run = CanvasbeatProcess.Run(["--help"]);
        Assert.Equal(0, run.ExitCode);
        foreach (var command in new[] { "canvasbeat [play]", "canvasbeat analyze", "canvasbeat import", "canvasbeat songs" })
            Assert.Contains(command, run.StdOut);
    }

    /// <summary>A title that names no song is a usage error, found once the catalogue is read; the game does not go on.</summary>
    [Theory]
    [InlineData("--headless")]
    [InlineData("--headless --autoplay --songs 1")]
    public void ASongThatIsNotThereEndsTheLaunchWithExitTwo(string options)
    {
        // The title is one element of the array, so its spaces stay inside a single argument; only
        // the options are split.
        var run = CanvasbeatProcess.Run(["--song", "No Such Song", .. options.Split(' '), "--data-dir", Data], timeoutSeconds: 120);
        Assert.True(run.ExitCode == 2, $"exit {run.ExitCode}: {run.StdErr}");
        var line = Assert.Single(run.ErrLines, l => !l.StartsWith("[info]"));
        Assert.Contains("No song titled \"No Such Song\"", line);
    }

    [Theory]
    [InlineData("Mirefall")]
    [InlineData("cobalt steps")]
    public void AutoplayStartsWithTheSongAskedForOnAFreshDataFolder(string title)
    {
        var run = CanvasbeatProcess.Run(["--song", title, "--autoplay", "--songs", "1", "--headless", "--data-dir", Data], timeoutSeconds: 300);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
        // The log must give the title as the catalogue spells it: "cobalt steps" was asked for,
        // "Cobalt Steps" is expected.
        Assert.Contains(run.ErrLines, l => l.Equals($"[info] Autoplay: 1 run(s): {(title == "Mirefall" ? "Mirefall" : "Cobalt Steps")}", StringComparison.Ordinal));
    }
}
