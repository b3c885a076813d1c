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
        var target = Path.GetFullPath(path);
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stream?.Dispose();
            TryDelete(temp);
            throw Renamed(e, temp, target);
        }
        catch
        {
            stream?.Dispose();
            TryDelete(temp);
            throw;
        }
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
            using var held = OwnerLock.TryTake(candidate, FileMode.Open);
            if (held == null) continue; // being written
            if (TryDelete(candidate)) removed++;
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
        try { File.Move(m_temp, Target, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw AtomicFile.Renamed(e, m_temp, Target); }
        // Still locked while renamed, so no cleaner sees it ownerless; from here it is the target.
        m_held.Dispose();
        m_held = null;
        AtomicFile.SyncFolder(Path.GetDirectoryName(Target)!);
    }

    public void Dispose()
    {
        if (m_held == null) return;
        m_held.Dispose();
        m_held = null;
        AtomicFile.TryDelete(m_temp);
    }
}
