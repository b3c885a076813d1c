/*
 * Checks that a Log sends its lines to a console writer, a file and a list in memory, and that
 * trouble with one of them does not stop the others. Each test gets its own temporary folder, some
 * put an obstacle where the log file belongs, and then a Log is opened on the folder and written
 * to. The results are read back from the console text, the file and log.Lines.
 */
using Canvasbeat.Engine.Logging;
using Canvasbeat.Engine.Tests.Storage;

namespace Canvasbeat.Engine.Tests.Logging;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees another's log file.
    /// </summary>
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    private string LogFile => Path.Combine(m_folder.Path, "logs", "last.log");

    [Fact]
    public void LinesGoToTheConsoleTheFileAndMemory()
    {
        var console = new StringWriter();
        using (var log = new Log(m_folder.Path, console))
        {
            log.Info("fetch song list");
            log.Warning("careful");
            log.Error("broken");
            Assert.Equal([new LogLine(LogLevel.Info, "fetch song list"), new LogLine(LogLevel.Warning, "careful"), new LogLine(LogLevel.Error, "broken")], log.Lines);
            // Clears the memory only: the console and the file still show all three lines below.
            log.Clear();
            Assert.Empty(log.Lines);
        }
        string[] expected = ["[info] fetch song list", "[warning] careful", "[error] broken"];
        Assert.Equal(expected, console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(expected, File.ReadAllLines(LogFile));
    }

    [Fact]
    public void EachRunStartsTheFileAfresh()
    {
        using (var first = new Log(m_folder.Path, TextWriter.Null)) first.Info("first run");
        using (var second = new Log(m_folder.Path, TextWriter.Null)) second.Info("second run");
        Assert.Equal(["[info] second run"], File.ReadAllLines(LogFile));
    }

    [Fact]
    public void ALogsFolderThatCannotBeWrittenDoesNotStopTheGame()
    {
        // A file with the folder's name keeps the logs folder from being created.
        File.WriteAllText(Path.Combine(m_folder.Path, "logs"), "a file where the folder should be");
        var console = new StringWriter();
        using var log = new Log(m_folder.Path, console);
        log.Info("still running");

        var lines = console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("[warning] Cannot write the log file", lines[0]);
        Assert.Equal("[info] still running", lines[1]);
        // The warning about the file goes to the console but is not kept among the lines in
        // memory.
        Assert.Single(log.Lines);
    }

    [Fact]
    public void AFullDiskStopsTheFileButNotTheGame()
    {
        // /dev/full fails every write with "no space left", as a full disk does.
        Directory.CreateDirectory(Path.GetDirectoryName(LogFile)!);
        File.CreateSymbolicLink(LogFile, "/dev/full");
        var console = new StringWriter();
        using (var log = new Log(m_folder.Path, console))
        {
            log.Info("first");
            log.Info("second");
            Assert.Equal(2, log.Lines.Count);
        }
        var lines = console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // The line reaches the console before the write to the file fails, so the warning comes
        // after it. The second line brings no further warning, as the file has been given up by
        // then.
        Assert.Equal("[info] first", lines[0]);
        Assert.StartsWith("[warning] Stopped writing the log file", lines[1]);
        Assert.Equal("[info] second", lines[2]);
        Assert.Equal(3, lines.Length);
    }

    [Fact]
    public async Task AFifoWhereTheLogFileGoesIsNotWaitedOn()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LogFile)!);
        PosixFiles.Fifo(LogFile);
        var console = new StringWriter();
        // Opening a fifo for writing can block until someone reads from it. The log is therefore
        // opened on another thread with a time limit, so that a hang fails the test instead of
        // holding up the whole run.
        using var log = await Task.Run(() => new Log(m_folder.Path, console)).WaitAsync(TimeSpan.FromSeconds(20));
        log.Info("still running");
        Assert.StartsWith("[warning] Cannot write the log file", console.ToString());
    }

    [Fact]
    public void ALinkWhereTheLogFileGoesIsReplacedAndWhatItNamesIsLeftAlone()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LogFile)!);
        var elsewhere = Path.Combine(m_folder.Path, "notes.txt");
        File.WriteAllText(elsewhere, "keep me");
        File.CreateSymbolicLink(LogFile, elsewhere);

        using (var log = new Log(m_folder.Path, TextWriter.Null)) log.Info("a run");

        Assert.Equal("keep me", File.ReadAllText(elsewhere));
        // No link target means an ordinary file now stands where the link was.
        Assert.Null(new FileInfo(LogFile).LinkTarget);
        Assert.Equal("[info] a run", File.ReadAllLines(LogFile).Last());
    }

    [Fact]
    public void AClosedConsoleDoesNotStopTheGame()
    {
        var console = new StringWriter();
        // A disposed StringWriter throws on every write, which the log has to absorb.
        console.Dispose();
        using var log = new Log(m_folder.Path, console);
        log.Error("still running");
        Assert.Single(log.Lines);
        // Read while the log is still open, so a line must be in the file once Error returns, not
        // only after Dispose.
        Assert.Equal(["[error] still running"], File.ReadAllLines(LogFile));
    }

    [Fact]
    public void BackgroundThreadsCanLogAtOnce()
    {
        using var log = new Log(m_folder.Path, TextWriter.Null);
        Parallel.For(0, 8, t =>
        {
            for (var i = 0; i < 500; i++) log.Info($"thread {t} line {i}");
        });
        Assert.Equal(4000, log.Lines.Count);
        // Closes the log before the file is read. The using closes it again at the end, so a
        // second Dispose must do no harm.
        log.Dispose();
        var fileLines = File.ReadAllLines(LogFile);
        // 8 threads times 500 lines, each text different: a lost or doubled line lowers the
        // distinct count, and two lines run together fail the pattern below.
        Assert.Equal(4000, fileLines.Distinct().Count());
        Assert.All(fileLines, l => Assert.Matches(@"^\[info\] thread \d line \d+$", l));
    }
}
