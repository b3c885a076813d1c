/*
 * Starts the real game as a child process and checks its exit code, its error lines and what it
 * leaves in the data folder. Where something must happen during a run, the whileRunning callback
 * does it, using the scene lines in logs/last.log as the sign that the game is up. The display
 * tests start their own Xvfb on a free number and point DISPLAY at it, and they are skipped where
 * Xvfb is missing or does not start.
 */
using System.Diagnostics;

namespace Canvasbeat.App.Tests;

/// <summary>How the game refuses to start: another game on the folder, a display it cannot draw on. One clear line and a non-zero exit, never a crash.</summary>
public sealed class GameStartTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("canvasbeat-start").FullName;

    public void Dispose() => Directory.Delete(m_folder, true);

    private string Data => Path.Combine(m_folder, "data");

    [Fact]
    public void ASecondGameOnTheSameDataFolderSaysTheGameIsAlreadyRunning()
    {
        CanvasbeatProcess.Result? second = null;
        // This run has no frame limit, so it goes on until the callback ends it; the second game
        // runs to its end inside the callback, while the first still holds the folder.
        var first = CanvasbeatProcess.Run(["--headless", "--data-dir", Data], whileRunning: process =>
        {
            var log = Path.Combine(Data, "logs", "last.log");
            // Waits up to 15 seconds (300 times 50 ms) for the first game to reach a scene.
            for (var i = 0; i < 300 && !(File.Exists(log) && File.ReadAllText(log).Contains("LOADING SCENE")); i++) Thread.Sleep(50);
            var settings = Path.Combine(Data, "settings.json");
            // Null stands for no file yet, so the comparison below also fails if the second game
            // creates the settings.
            var before = File.Exists(settings) ? File.ReadAllBytes(settings) : null;
            second = CanvasbeatProcess.Run(["--headless", "--frames", "5", "--data-dir", Data]);
            Assert.Equal(before, File.Exists(settings) ? File.ReadAllBytes(settings) : null);
            // The first game's line must still be there: a refused game may not start the log
            // afresh.
            Assert.Contains("LOADING SCENE", File.ReadAllText(log));
            using var kill = Process.Start("kill", ["-TERM", process.Id.ToString()]);
            kill.WaitForExit();
        });

        // Being asked to stop with TERM counts as a normal end, hence exit 0.
        Assert.True(first.ExitCode == 0, first.StdErr);
        Assert.Equal(1, second!.ExitCode);
        var line = Assert.Single(second.ErrLines);
        Assert.StartsWith("[error] The game is already running on the data folder", line);
        // Once the first has ended, the folder is free again.
        Assert.Equal(0, CanvasbeatProcess.Run(["--headless", "--frames", "2", "--data-dir", Data]).ExitCode);
    }

    [Fact]
    public void ADisplayThatRefusesTheConnectionIsNamed()
    {
        var run = CanvasbeatProcess.Run(["--frames", "2", "--data-dir", Data], new Dictionary<string, string?> { ["DISPLAY"] = ":237" });
        Assert.Equal(1, run.ExitCode);
        // Information lines are allowed beside the error; anything else on standard error would
        // make a second match and fail.
        var line = Assert.Single(run.ErrLines, l => !l.StartsWith("[info]"));
        Assert.StartsWith("[error] Cannot open the window: the display :237 cannot be opened", line);
    }

    [SkippableTheory]
    [InlineData("640x480x24 -extension GLX", "has no OpenGL support")]
    [InlineData("640x480x8", "has no OpenGL support")]
    public void ADisplayWithoutOpenGLIsAnErrorNotACrash(string screen, string said)
    {
        Skip.If(!File.Exists("/usr/bin/Xvfb"), "Xvfb is not installed.");
        // A display number counts as free when it has neither a socket nor a lock file. First
        // throws if all of 240 to 279 are taken.
        var number = Enumerable.Range(240, 40).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
        var parts = screen.Split(' ');
        var start = new ProcessStartInfo("/usr/bin/Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true };
        // The first word of screen is the size and depth, which must follow "-screen 0"; any
        // further words, such as "-extension GLX", go at the end as options.
        foreach (var a in new[] { $":{number}", "-screen", "0", parts[0], "-nolisten", "tcp" }.Concat(parts[1..])) start.ArgumentList.Add(a);
        using var xvfb = Process.Start(start)!;
        try
        {
            // The socket appears once Xvfb can take connections; starting the game earlier would
            // fail for the wrong reason.
            for (var i = 0; i < 100 && !File.Exists($"/tmp/.X11-unix/X{number}"); i++) Thread.Sleep(50);
            Skip.If(!File.Exists($"/tmp/.X11-unix/X{number}"), "Xvfb did not start.");

            var run = CanvasbeatProcess.Run(["--frames", "2", "--data-dir", Data], new Dictionary<string, string?> { ["DISPLAY"] = $":{number}" });

            Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}: {run.StdErr}");
            var line = Assert.Single(run.ErrLines, l => !l.StartsWith("[info]"));
            Assert.StartsWith("[error] Cannot open the window", line);
            Assert.Contains(said, line);
        }
        finally
        {
            // A polite stop lets Xvfb remove its socket and lock file.
            using (var stop = Process.Start("kill", ["-TERM", xvfb.Id.ToString()])) stop.WaitForExit();
            if (!xvfb.WaitForExit(5000)) xvfb.Kill();
        }
    }

    // A window server that stops answering holds the game in its calls; a polite kill must still end it, and free the folder.
    [SkippableFact]
    public void AQuitEndsTheGameWithinSecondsWhenTheWindowServerHasStoppedAnswering()
    {
        Skip.If(!File.Exists("/usr/bin/Xvfb"), "Xvfb is not installed.");
        // 280 to 319 does not overlap the range of the test above, so the two cannot pick the same
        // number.
        var number = Enumerable.Range(280, 40).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
        var start = new ProcessStartInfo("/usr/bin/Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { $":{number}", "-screen", "0", "800x600x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        using var xvfb = Process.Start(start)!;
        // Waits for kill to finish, so the signal has been sent before the next step runs.
        void Signal(string signal, int pid) { using var kill = Process.Start("kill", [signal, pid.ToString()]); kill.WaitForExit(); }
        try
        {
            for (var i = 0; i < 100 && !File.Exists($"/tmp/.X11-unix/X{number}"); i++) Thread.Sleep(50);
            Skip.If(!File.Exists($"/tmp/.X11-unix/X{number}"), "Xvfb did not start.");
            var quitTook = TimeSpan.Zero;

            var run = CanvasbeatProcess.Run(["--data-dir", Data], new Dictionary<string, string?> { ["DISPLAY"] = $":{number}" }, timeoutSeconds: 60,
                whileRunning: game =>
                {
                    var log = Path.Combine(Data, "logs", "last.log");
                    // Waits up to 30 seconds for the Home scene, and stops early if the game has
                    // ended.
                    for (var i = 0; i < 600 && !game.HasExited && !(File.Exists(log) && File.ReadAllText(log).Contains("LOADING SCENE: Home")); i++) Thread.Sleep(50);
                    // A window the busy display turned away at start: the run is tried again, and so is this.
                    if (game.HasExited) return;
                    Thread.Sleep(500);
                    // STOP freezes Xvfb without closing its socket: the game stays connected, but
                    // its calls get no answer.
                    Signal("-STOP", xvfb.Id);
                    Thread.Sleep(300);
                    var asked = Stopwatch.StartNew();
                    Signal("-TERM", game.Id);
                    // The wait is longer than the 4 seconds allowed below, so a slow quit is
                    // reported with its measured time.
                    game.WaitForExit(10_000);
                    quitTook = asked.Elapsed;
                    // Xvfb is woken only after the time is taken, so its answers cannot help the
                    // quit along.
                    Signal("-CONT", xvfb.Id);
                });

            Assert.True(quitTook < TimeSpan.FromSeconds(4), $"the quit took {quitTook.TotalSeconds:0.0} s: {run.StdErr}");
            Assert.True(File.Exists(Path.Combine(Data, "settings.json")), "the settings were not saved");
            // A further game can only start if the ended one has let go of the folder.
            Assert.Equal(0, CanvasbeatProcess.Run(["--headless", "--frames", "2", "--data-dir", Data]).ExitCode);
        }
        finally
        {
            // A stopped process does not act on TERM until it is continued, and the callback may
            // have failed before its own CONT. Continuing a running process does nothing.
            Signal("-CONT", xvfb.Id);
            Signal("-TERM", xvfb.Id);
            if (!xvfb.WaitForExit(5000)) xvfb.Kill();
        }
    }
}
