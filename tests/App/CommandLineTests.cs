/*
 * Runs the built program with help requests and with faulty arguments, and checks which stream
 * answers and with what exit code. Help goes to standard output with code 0; a usage error is a
 * single line on standard error with code 2. The expected synopsis is read from CommandLine.Usage,
 * so the test follows a change to that text.
 */
using Canvasbeat.App.Commands;

namespace Canvasbeat.App.Tests;

/// <summary>The command line as a player meets it: help for the whole and for each command, and usage errors in one line.</summary>
public sealed class CommandLineTests
{
    [Theory]
    [InlineData("play", "--autoplay")]
    [InlineData("simulate", "--miss-at")]
    [InlineData("calibrate", "--size")]
    [InlineData("analyze", "--plot")]
    [InlineData("import", "--level")]
    [InlineData("songs", "--data-dir")]
    public void EveryCommandHasItsOwnHelp(string command, string option)
    {
        // Both spellings, "play --help" and "help play", have to meet the same checks.
        foreach (var args in new[] { new[] { command, "--help" }, ["help", command] })
        {
            var run = CanvasbeatProcess.Run(args);
            Assert.True(run.ExitCode == 0, run.StdErr);
            Assert.Contains($"canvasbeat {command}", run.StdOut);
            Assert.Contains(option, run.StdOut);
            Assert.Empty(run.StdErr);
        }
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("help")]
    public void TheHelpStartsWithEveryCommandsSynopsis(string help)
    {
        var run = CanvasbeatProcess.Run([help]);
        Assert.True(run.ExitCode == 0, run.StdErr);
        // Line endings are made uniform first, because the process may print the platform's own.
        Assert.StartsWith(CommandLine.Usage, run.StdOut.ReplaceLineEndings("\n"));
        // The word play is optional, so the help shows it in brackets.
        foreach (var command in new[] { "play", "simulate", "calibrate", "analyze", "import", "songs" })
            Assert.Contains($"canvasbeat {(command == "play" ? "[play]" : command)}", run.StdOut);
    }

    /// <summary>
    /// Without a command word the options belong to play, as the --sng row shows. Rows are split at
    /// spaces, so an argument here cannot contain one.
    /// </summary>
    [Theory]
    [InlineData("bogus", "Unknown command 'bogus'")]
    [InlineData("--sng Tundrel", "Unknown option '--sng' for play; did you mean --song?")]
    [InlineData("simulate --jsn", "Unknown option '--jsn' for simulate; did you mean --json?")]
    [InlineData("songs --frames 3", "Unknown option '--frames' for songs.")]
    [InlineData("songs extra", "songs: unexpected argument 'extra'")]
    [InlineData("import", "import: name the audio file")]
    [InlineData("simulate --miss-at", "--miss-at needs a value")]
    public void AUsageErrorIsOneLineAndExitTwo(string args, string said)
    {
        var run = CanvasbeatProcess.Run(args.Split(' '), timeoutSeconds: 30);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(said, Assert.Single(run.ErrLines));
    }
}
