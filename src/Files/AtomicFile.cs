using System.Globalization;

namespace Canvasbeat.Files;

/// <summary>
/// Replaces a file so that a crash or power loss leaves either the old or the new content, never a mix:
/// write a temporary file in the same folder, flush it to the device, rename it over the target, then flush the
/// folder so the rename itself is on the device. The writer holds an <see cref="OwnerLock"/> on its temporary,
/// so one left by a killed writer is told from one still being written.
/// </summary>
public static class AtomicFile
{
    public const string TempMarker = ".tmp-";

    /// <summary>A killed writer's temporary may be removed once this old, even if its process id is in use again.</summary>
    private static readonly TimeSpan s_grace = TimeSpan.FromMinutes(1);

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var bytes = content.ToArray();
        using var staged = Stage(path, stream => stream.Write(bytes));
        staged.Commit();
    }

    /// <summary>
    /// Writes the new content to a temporary beside <paramref name="path"/> and flushes it; nothing replaces the
    /// target before <see cref="StagedFile.Commit"/>. Errors name the target, never the temporary.
    /// </summary>
    public static StagedFile Stage(string path, Action<Stream> write)
    {
        var target = ThroughLinks(Path.GetFullPath(path));
        var temp = TempPathFor(target);
        FileStream? stream = null;
        try
        {
            // FileShare.None is the owner's lock, taken as the file is made.
            stream = new FileStream(temp, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
            write(stream);
            stream.Flush(flushToDisk: true);
            return new StagedFile(target, temp, stream);
        }
        catch (Exception e)
        {
            Discard(stream, temp);
            if (e is IOException or UnauthorizedAccessException) throw Renamed(e, temp, target);
            throw;
        }
    }

    /// <summary>
    /// The file a symbolic link at <paramref name="path"/> finally leads to (the path itself when it is none), so a
    /// link kept elsewhere (a dotfiles folder) stays a link and its target gets the new content, replaced atomically
    /// in the target's own folder.
    /// </summary>
    private static string ThroughLinks(string path)
    {
        if (new FileInfo(path).LinkTarget == null) return path;
        try { return File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"{path} is a symbolic link that cannot be followed: {e.Message}", e);
        }
    }

    /// <summary>
    /// Closes a failed temporary and removes it. Closing can fail again (a full disk: the buffered bytes are written
    /// once more), and must not keep the temporary from going nor hide the first error.
    /// </summary>
    internal static void Discard(FileStream? stream, string temp)
    {
        try { stream?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
        TryDelete(temp);
    }

    /// <summary>A fresh temporary name beside <paramref name="path"/>, so the rename stays on one file system.</summary>
    public static string TempPathFor(string path) =>
        $"{path}{TempMarker}{Environment.ProcessId}-{Guid.NewGuid():N}";

    /// <summary>
    /// Removes the temporaries in <paramref name="folder"/> (of the file <paramref name="name"/>, or of any) that no
    /// running writer holds; returns how many went. Only names this class makes are touched.
    /// </summary>
    public static int DeleteLeftoverTemps(string folder, string? name = null)
    {
        string[] candidates;
        try { candidates = Directory.Exists(folder) ? Directory.GetFiles(folder, (name ?? "*") + TempMarker + "*") : []; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        var removed = 0;
        foreach (var candidate in candidates)
        {
            if (WriterOf(Path.GetFileName(candidate)) is not { } pid || !WriterIsGone(candidate, pid)) continue;
            if (OwnerLock.TryRemove(candidate)) removed++;
        }
        return removed;
    }

    /// <summary>The writer's process id from "NAME.tmp-PID-HEX", or null for a name this class did not make.</summary>
    private static int? WriterOf(string fileName)
    {
        var at = fileName.LastIndexOf(TempMarker, StringComparison.Ordinal);
        if (at <= 0) return null;
        var parts = fileName[(at + TempMarker.Length)..].Split('-');
        if (parts.Length != 2 || parts[1].Length == 0 || !parts[1].All(char.IsAsciiHexDigit)) return null;
        return int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? pid : null;
    }

    /// <summary>
    /// A writer opens its temporary and locks it in two steps; a name whose process still runs (this one included)
    /// is spared for a minute so a cleaner never takes a temporary between those steps.
    /// </summary>
    private static bool WriterIsGone(string path, int pid)
    {
        try
        {
            if (File.GetLastWriteTimeUtc(path) < DateTime.UtcNow - s_grace) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        if (pid == Environment.ProcessId) return false;
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return true; }
    }

    public static bool TryDelete(string path)
    {
        try { File.Delete(path); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>fsync on the folder where the platform allows it (Linux); elsewhere the rename is left to the system.</summary>
    public static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsLinux()) Libc.SyncFolder(folder);
    }

    internal static IOException Renamed(Exception e, string temp, string target) =>
        new(e.Message.Replace(temp, target), e);
}

/// <summary>A written and flushed temporary that replaces its target on <see cref="Commit"/>; disposed uncommitted, it goes.</summary>
public sealed class StagedFile : IDisposable
{
    private readonly string m_temp;
    private FileStream? m_held;

    internal StagedFile(string target, string temp, FileStream held) => (Target, m_temp, m_held) = (target, temp, held);

    public string Target { get; }

    public void Commit()
    {
        ObjectDisposedException.ThrowIf(m_held == null, this);
        if (OperatingSystem.IsWindows())
        {
            // Windows renames no file that is open, its writer's own handle included: close it first. Meanwhile a
            // cleaner spares the temporary, as the process its name gives still runs.
            m_held.Dispose();
            m_held = null;
            try { MoveOver(m_temp, Target); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                AtomicFile.TryDelete(m_temp);
                throw AtomicFile.Renamed(e, m_temp, Target);
            }
            return;
        }
        try { File.Move(m_temp, Target, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw AtomicFile.Renamed(e, m_temp, Target); }
        // Still locked while renamed, so no cleaner sees it ownerless; from here it is the target.
        m_held.Dispose();
        m_held = null;
        AtomicFile.SyncFolder(Path.GetDirectoryName(Target)!);
    }

    /// <summary>
    /// Replaces the target, waiting a little for a reader that has it open without sharing it for deletion (an
    /// editor, a virus scanner, a second game reading its settings): Windows refuses the replace until it lets go.
    /// </summary>
    private static void MoveOver(string temp, string target)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                File.Move(temp, target, overwrite: true);
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException && attempt < 20 && File.Exists(temp))
            {
                Thread.Sleep(10 * attempt);
            }
        }
    }

    public void Dispose()
    {
        if (m_held == null) return;
        AtomicFile.Discard(m_held, m_temp);
        m_held = null;
    }
}
