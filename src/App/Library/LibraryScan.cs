using Canvasbeat.Analysis.Import;
using Canvasbeat.Audio;
using Canvasbeat.Content.Catalogue;

namespace Canvasbeat.App.Library;

/// <summary>What a scan found against what the library knew.</summary>
public sealed record LibraryPlan(
    IReadOnlyList<string> New,
    IReadOnlyList<(string File, LibraryFile Before)> Changed,
    IReadOnlyList<LibraryFile> Gone,
    IReadOnlyList<LibraryFile> Back,
    IReadOnlyList<LibraryFile> Unchanged)
{
    public int Work => New.Count + Changed.Count + Gone.Count + Back.Count;
}

/// <summary>How far a scan is: songs done of songs to do, and the file in hand.</summary>
public readonly record struct LibraryProgress(int Done, int Total, string? Current);

/// <summary>
/// Keeps the songs of the player's music folder in step with it. New audio files are imported, a few at a
/// time; a changed file is analysed again under its old id and level; the song of a file that went away
/// leaves the list by moving to songs/.library-away, and comes back from there (stars and all, since those
/// are kept by level) when the file does. Nothing is ever written into the music folder.
/// </summary>
public sealed class LibraryScan(string dataFolder, string assetsFolder, IAudioDecoder? decoder, Action<string> warn)
{
    public const string AwayFolder = ".library-away";
    static readonly string[] AudioExtensions = [".wav", ".ogg", ".oga", ".opus", ".mp3", ".flac", ".qoa"];

    private readonly object m_lock = new();
    private LibraryState m_state = LibraryState.Empty;
    private readonly HashSet<string> m_said = new(StringComparer.Ordinal);

    /// <summary>Each line once a scan: every import reads the catalogue, and a fault in it would be said for every file.</summary>
    private void Warn(string line)
    {
        lock (m_said)
            if (!m_said.Add(line)) return;
        warn(line);
    }

    string Songs => Path.Combine(dataFolder, SongCatalogue.SongsFolderName);
    string Away => Path.Combine(Songs, AwayFolder);

    /// <summary>Compares the folder with what the library knew; reads no file's content.</summary>
    public LibraryPlan Look(LibraryState state)
    {
        m_state = state;
        if (state.Folder == null || !Directory.Exists(state.Folder)) return new([], [], [], [], []);
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            IgnoreInaccessible = true,
            // Linked folders are not followed: a link back up would be a loop.
            AttributesToSkip = FileAttributes.ReparsePoint | FileAttributes.Hidden | FileAttributes.System,
        };
        var known = state.Files.ToDictionary(f => f.File, StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        List<string> fresh = [];
        List<(string, LibraryFile)> changed = [];
        List<LibraryFile> back = [], unchanged = [];
        foreach (var path in Directory.EnumerateFiles(state.Folder, "*", options).Order(StringComparer.Ordinal))
        {
            if (!AudioExtensions.Contains(Path.GetExtension(path).ToLowerInvariant())) continue;
            var relative = Path.GetRelativePath(state.Folder, path).Replace('\\', '/');
            seen.Add(relative);
            var info = new FileInfo(path);
            if (!known.TryGetValue(relative, out var before)) fresh.Add(relative);
            else if (before.Size != info.Length || before.Modified != LibraryState.StampOf(info)) changed.Add((relative, before.Failed ? null! : before));
            // A file that could not be imported is tried again only once it changes.
            else if (before.Failed) continue;
            else if (Directory.Exists(Path.Combine(Songs, before.Slug))) unchanged.Add(before);
            else if (Directory.Exists(Path.Combine(Away, before.Slug))) back.Add(before);
            // Its song was removed by hand: it is made again, under the id it had.
            else changed.Add((relative, before));
        }
        var gone = state.Files.Where(f => !f.Failed && !seen.Contains(f.File) && Directory.Exists(Path.Combine(Songs, f.Slug))).ToList();
        return new(fresh, changed, gone, back, unchanged);
    }

    /// <summary>Carries the plan out, saving the library's state after every song, so a kill loses only the songs in hand.</summary>
    /// <param name="songsChanged">Told (on the scan's threads) each time a song was added, came back or left.</param>
    /// <returns>How many songs were added or brought back, so the caller knows whether the catalogue changed.</returns>
    public int Run(LibraryPlan plan, IProgress<LibraryProgress>? progress = null, int atOnce = 2, CancellationToken cancel = default, Action? songsChanged = null)
    {
        var files = m_state.Files.ToDictionary(f => f.File, StringComparer.Ordinal);
        var done = 0;
        var added = 0;
        void Step(string? current)
        {
            lock (m_lock) progress?.Report(new LibraryProgress(done, plan.Work, current));
        }

        foreach (var away in plan.Gone)
        {
            Move(Path.Combine(Songs, away.Slug), Path.Combine(Away, away.Slug));
            lock (m_lock) done++;
        }
        foreach (var returning in plan.Back)
        {
            if (!Directory.Exists(Path.Combine(Songs, returning.Slug)))
            {
                Move(Path.Combine(Away, returning.Slug), Path.Combine(Songs, returning.Slug));
                added++;
            }
            lock (m_lock) done++;
        }
        Step(null);
        Save(files);
        if (plan.Gone.Count + plan.Back.Count > 0) songsChanged?.Invoke();

        var work = plan.New.Select(f => (File: f, Before: (LibraryFile?)null)).Concat(plan.Changed.Select(c => (c.File, Before: (LibraryFile?)c.Before))).ToList();
        Parallel.ForEach(work, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, atOnce), CancellationToken = cancel }, item =>
        {
            Step(item.File);
            var made = Import(item.File, item.Before);
            lock (m_lock)
            {
                files[item.File] = made;
                if (!made.Failed) added++;
                Save(files);
            }
            lock (m_lock) done++;
            Step(null);
            if (!made.Failed) songsChanged?.Invoke();
        });
        return added;
    }

    /// <summary>One file imported; a failed entry when it cannot be (said once through the warning).</summary>
    private LibraryFile Import(string relative, LibraryFile? before)
    {
        var path = Path.Combine(m_state.Folder!, relative);
        var info = new FileInfo(path);
        // The old song steps aside while the file is analysed again, and comes back if that fails.
        var aside = before == null ? null : Path.Combine(Away, before.Slug + ".old");
        if (before != null && Directory.Exists(Path.Combine(Songs, before.Slug))) Move(Path.Combine(Songs, before.Slug), aside!);
        try
        {
            var request = new ImportRequest(path, "", null, before?.Level, false, dataFolder, assetsFolder, decoder) { Warn = Warn, Id = before?.Id };
            var song = SongImporter.Import(request);
            if (aside != null && Directory.Exists(aside)) Directory.Delete(aside, recursive: true);
            return new LibraryFile(relative, info.Length, LibraryState.StampOf(info), song.Song.Id!, song.Song.Level ?? 0, Path.GetFileName(song.Folder));
        }
        catch (Exception e) when (e is ImportException or AudioFormatException or IOException or UnauthorizedAccessException)
        {
            // The import's messages name the file already.
            Warn($"library: {e.Message}");
            if (aside != null && Directory.Exists(aside) && before != null) Move(aside, Path.Combine(Songs, before.Slug));
            return before is { } kept && Directory.Exists(Path.Combine(Songs, kept.Slug))
                ? kept
                : new LibraryFile(relative, info.Exists ? info.Length : 0, info.Exists ? LibraryState.StampOf(info) : 0, "", 0, "");
        }
    }

    private void Save(Dictionary<string, LibraryFile> files)
    {
        m_state = m_state with { Files = [.. files.Values] };
        try { m_state.Write(dataFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Warn($"library: {LibraryState.PathIn(dataFolder)} cannot be saved: {e.Message}"); }
    }

    private void Move(string from, string to)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            if (Directory.Exists(to)) Directory.Delete(to, recursive: true);
            Directory.Move(from, to);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Warn($"library: cannot move {from} to {to}: {e.Message}"); }
    }
}
