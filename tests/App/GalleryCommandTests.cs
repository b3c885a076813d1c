/*
 * Runs the gallery command as a process of its own on a temporary data folder and judges it by its
 * exit code, its rows and its error lines. One test first fills that folder through PaintingShelf,
 * which is given the same path as --data-dir; the other leaves it empty.
 */
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Game.Paintings;

namespace Canvasbeat.App.Tests;

/// <summary>`gallery` lists the kept paintings newest first and names a damaged one once, on standard error.</summary>
public sealed class GalleryCommandTests : IDisposable
{
    private readonly string m_data = Directory.CreateTempSubdirectory("canvasbeat-gallery").FullName;

    public void Dispose() => Directory.Delete(m_data, true);

    [Fact]
    public void PaintingsAreListedNewestFirstAndADamagedOneIsNamedOnce()
    {
        var shelf = new PaintingShelf(m_data);
        var painting = new Texture2D(260, 168);
        painting.Fill(new Color32(200, 120, 40, 255));
        shelf.Keep(new PaintingName(new DateTime(2026, 5, 1, 8, 0, 0, DateTimeKind.Utc), 1, 120, "Older"), painting);
        // The name carries a terminal escape sequence; the row must show it as the visible text
        // \e[2J rather than send it to the terminal.
        shelf.Keep(new PaintingName(new DateTime(2026, 6, 1, 8, 0, 0, DateTimeKind.Utc), 3, 1590, "Newer \u001b[2J"), painting);
        var damaged = new PaintingName(new DateTime(2026, 7, 1, 8, 0, 0, DateTimeKind.Utc), 2, 50, "Torn").FileName;
        // The file name is well formed, but ten bytes hold no picture, so only reading the
        // contents can reveal the damage.
        File.WriteAllBytes(Path.Combine(shelf.Folder, damaged), [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0]);

        var run = CanvasbeatProcess.Run(["gallery", "--data-dir", m_data]);

        Assert.True(run.ExitCode == 0, run.StdErr);
        // The first line that is not empty is no painting, so it is dropped before counting.
        var rows = run.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1).ToArray();
        Assert.Equal(2, rows.Length);
        Assert.Contains("***", rows[0]);
        Assert.Contains("1590  Newer \\e[2J", rows[0]);
        Assert.Contains("120  Older", rows[1]);
        Assert.Single(run.ErrLines, l => l.Contains(damaged) && l.Contains("left out"));
    }

    [Fact]
    public void AnEmptyDataFolderHasNoPaintingsYet()
    {
        var run = CanvasbeatProcess.Run(["gallery", "--data-dir", m_data]);
        Assert.Equal(0, run.ExitCode);
        Assert.StartsWith("No paintings", run.StdOut);
    }
}
