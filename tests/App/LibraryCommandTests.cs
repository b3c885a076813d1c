/*
 * Runs the library command against a music folder in a temporary root and follows its songs as
 * files are added, moved away, brought back and changed. The folder is named in the first run and
 * remembered in the data folder, so later runs leave it out. Results are read from the command's
 * first output line, from `songs` and from LibraryState, while Fingerprint shows whether the music
 * folder itself was touched. The steps of the first test build on one another and cannot be
 * reordered.
 */
using System.Security.Cryptography;
using Canvasbeat.App.Library;

namespace Canvasbeat.App.Tests;

/// <summary>`library DIR`: a music folder's files become songs and stay in step with it; nothing is written into it.</summary>
public sealed class LibraryCommandTests : IDisposable
{
    private readonly string m_root = Directory.CreateTempSubdirectory("canvasbeat-library").FullName;
    private string Music => Path.Combine(m_root, "music");
    private string Data => Path.Combine(m_root, "data");

    public void Dispose() => Directory.Delete(m_root, true);

    /// <summary>
    /// Keeps the lines marked as imported, which leaves the built-in songs out, and cuts the title
    /// from column 31 on. A change to the column widths of `songs` breaks this slice.
    /// </summary>
    private string[] Songs() => CanvasbeatProcess.Run(["songs", "--data-dir", Data]).StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries)
        .Where(l => l.Contains("imported")).Select(l => l[31..].Trim()).Order().ToArray();

    /// <summary>
    /// With no arguments the command works on the folder it remembers. A nonzero exit fails the
    /// test here, so this serves just the runs that should succeed; refusals call CanvasbeatProcess
    /// directly.
    /// </summary>
    private string Library(params string[] args)
    {
        var run = CanvasbeatProcess.Run(["library", .. args, "--data-dir", Data]);
        Assert.True(run.ExitCode == 0, run.StdErr);
        return run.StdOut.Split('\n')[0];
    }

    /// <summary>
    /// One line for each entry: a file gives its path, write time and SHA-256, a folder its path
    /// alone. So a file added, removed, rewritten or merely touched changes the result.
    /// </summary>
    private string Fingerprint() => string.Join("\n", Directory.GetFileSystemEntries(Music, "*", SearchOption.AllDirectories).Order()
        .Select(f => File.Exists(f) ? $"{f} {File.GetLastWriteTimeUtc(f).Ticks} {Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))}" : f));

    [Fact]
    public void AMusicFolderStaysInStepWithItsSongsAndStarsAndIsNeverWritten()
    {
        Directory.CreateDirectory(Path.Combine(Music, "album"));
        File.WriteAllBytes(Path.Combine(Music, "album", "01 - first.wav"), ImportListTests.Wav(3, 440));
        File.WriteAllBytes(Path.Combine(Music, "album", "02 - second.wav"), ImportListTests.Wav(3, 330));
        File.WriteAllText(Path.Combine(Music, "cover.txt"), "not music");
        var before = Fingerprint();

        Assert.Contains("2 new", Library(Music));
        Assert.Equal(["first", "second"], Songs());
        Assert.Contains("2 songs in step, 0 new, 0 changed, 0 gone, 0 back", Library());
        Assert.Equal(before, Fingerprint());
        // Kept to compare with the id after the file has gone, come back and changed. The entry is
        // found by its path relative to the music folder.
        var id = LibraryState.Read(Data, _ => { }).Files.Single(f => f.File == "album/02 - second.wav").Id;

        // A file that goes leaves the list; when it comes back its song (id, level and so stars) is back too.
        var second = Path.Combine(Music, "album", "02 - second.wav");
        // Moved outside the music folder but within the same root, so the scan misses it and the
        // very same file can be put back.
        File.Move(second, Path.Combine(m_root, "away.wav"));
        Assert.Contains("1 gone", Library());
        Assert.Equal(["first"], Songs());
        File.Move(Path.Combine(m_root, "away.wav"), second);
        Assert.Contains("1 back", Library());
        Assert.Equal(["first", "second"], Songs());

        // A changed file is analysed again under the id it had.
        File.WriteAllBytes(second, ImportListTests.Wav(4, 550));
        Assert.Contains("1 changed", Library());
        Assert.Equal(id, LibraryState.Read(Data, _ => { }).Files.Single(f => f.File == "album/02 - second.wav").Id);
        Assert.Equal(["first", "second"], Songs());
        // Only the player's own files are in the music folder, as they left them.
        var now = Fingerprint();
        // The replacement puts "no new step" in the line just when the full summary with its four
        // zeros is there, so this passes only if the scan found nothing to do.
        Assert.Contains("no new step", Library().Replace("2 songs in step, 0 new, 0 changed, 0 gone, 0 back", "no new step"));
        Assert.Equal(now, Fingerprint());
        // The two songs and cover.txt.
        Assert.Equal(3, Directory.GetFiles(Music, "*", SearchOption.AllDirectories).Length);
    }

    [Fact]
    public void AFolderThatIsNotThereOrHoldsTheDataFolderIsRefusedInOneLine()
    {
        var missing = CanvasbeatProcess.Run(["library", Path.Combine(m_root, "nowhere"), "--data-dir", Data]);
        // Any nonzero exit code is folded to 1, so the pair reads: it failed, with one error line.
        Assert.Equal((1, 1), (missing.ExitCode == 0 ? 0 : 1, missing.ErrLines.Length));
        // The root contains the data folder, so the scan would take in the game's own songs.
        var inside = CanvasbeatProcess.Run(["library", m_root, "--data-dir", Data]);
        Assert.NotEqual(0, inside.ExitCode);
        Assert.Contains("lie inside one another", inside.StdErr);
        // Neither refused folder was remembered: a run without a name still exits with 0 and finds
        // none set.
        Assert.Contains("No music folder is set", Library());
    }

    [Fact]
    public void AFaultInTheCatalogueIsSaidOnceAScanNotOnceAFile()
    {
        Directory.CreateDirectory(Music);
        for (var i = 1; i <= 3; i++) File.WriteAllBytes(Path.Combine(Music, $"song {i}.wav"), ImportListTests.Wav(3, 300 + 50 * i));
        // A song folder whose title is a built-in song's: the catalogue skips it, and says so.
        var clash = Directory.CreateDirectory(Path.Combine(Data, "songs", "clash")).FullName;
        File.WriteAllText(Path.Combine(clash, "song.json"), """{"title": "Tundrel", "audio": "audio.wav", "picture": "picture.png", "length": 3, "id": "50", "level": 50}""");
        File.WriteAllBytes(Path.Combine(clash, "audio.wav"), ImportListTests.Wav(3, 200));
        File.Copy(Path.Combine(AssetsFolder.Find(), "songs", "tundrel", "picture.png"), Path.Combine(clash, "picture.png"));

        var run = CanvasbeatProcess.Run(["library", Music, "--data-dir", Data]);
        Assert.Equal(0, run.ExitCode);
        // Three files are imported in this run, so a warning given once a file would appear three
        // times and fail here.
        Assert.Single(run.ErrLines, l => l.StartsWith("Skipping the imported song", StringComparison.Ordinal));
        Assert.Equal(["song 1", "song 2", "song 3"], Songs());
    }
}
