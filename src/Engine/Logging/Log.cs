using Canvasbeat.Files;

namespace Canvasbeat.Engine.Logging;

/// <summary>
/// The engine's log: "[info] ..." lines to standard error and, given a data folder, to logs/last.log
/// (started afresh each run). Keeps every line in memory so tests can read them. Safe to call from any thread.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly object m_lock = new();
    private readonly List<LogLine> m_lines = new();
    private readonly TextWriter m_console;
    private StreamWriter? m_file;

    /// <param name="dataFolder">The player's data folder; null logs to standard error only.</param>
    /// <param name="console">Where console lines go; standard error when null (tests pass TextWriter.Null).</param>
    public Log(string? dataFolder = null, TextWriter? console = null)
    {
        m_console = console ?? Console.Error;
        if (dataFolder == null) return;
        FilePath = Path.Combine(dataFolder, "logs", "last.log");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            // The log starts afresh each run: a link in its place that names a file (or nothing yet) is replaced
            // by a file of its own, so whatever it names is never overwritten. A link to a device (/dev/null) is
            // a player's way of keeping no log, and stays.
            if (FileStatus.Of(FilePath, followLinks: false) is { Kind: FileKind.SymbolicLink } &&
                FileStatus.Of(FilePath) is null or { Kind: FileKind.Regular or FileKind.Folder })
            {
                File.Delete(FilePath);
                WriteConsole($"[warning] {FilePath} was a symbolic link; the log is written to a file of its own there instead");
            }
            // Opening a FIFO for writing waits for a reader: the game would never start.
            if (FileStatus.Of(FilePath) is { Kind: FileKind.Fifo or FileKind.Socket } odd)
                throw new IOException($"it is {odd.Kind.Describe()}");
            m_file = new StreamWriter(new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game runs on without a log file; say so once where a developer will see it.
            WriteConsole($"[warning] Cannot write the log file {FilePath}: {e.Message}");
        }
    }

    /// <summary>The log file, or null when logging to standard error only.</summary>
    public string? FilePath { get; }

    /// <summary>A snapshot of the lines logged so far (since the last <see cref="Clear"/>).</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get { lock (m_lock) return m_lines.ToArray(); }
    }

    /// <summary>How many lines the memory copy keeps; the file and the console keep everything.</summary>
    public const int MemoryLines = 20000;

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Forgets the lines kept in memory; the file and the console keep theirs.</summary>
    public void Clear()
    {
        lock (m_lock) m_lines.Clear();
    }

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        var formatted = line.ToString();
        lock (m_lock)
        {
            // The memory copy is for tests and the game's own look-ups: a long session keeps its latest lines.
            if (m_lines.Count >= MemoryLines) m_lines.RemoveRange(0, MemoryLines / 10);
            m_lines.Add(line);
            WriteConsole(formatted);
            if (m_file == null) return;
            try
            {
                m_file.WriteLine(formatted);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // A full disk must not take the game down; stop writing the file and say so once. Closing it
                // flushes what is buffered and fails the same way, so that failure is dropped too.
                var file = m_file;
                m_file = null;
                try { file.Dispose(); }
                catch (Exception f) when (f is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
                WriteConsole($"[warning] Stopped writing the log file {FilePath}: {e.Message}");
            }
        }
    }

    public void Dispose()
    {
        lock (m_lock)
        {
            try { m_file?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
            m_file = null;
        }
    }

    private void WriteConsole(string formatted)
    {
        // A closed or full standard error must not stop the game either.
        try { m_console.WriteLine(formatted); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }
}
