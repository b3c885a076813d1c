using System.Diagnostics;
using Canvasbeat.Files;

namespace Canvasbeat.Files.Tests;

/// <summary>
/// Temporaries of a writer killed before its rename go at the next write into their folder; one whose writer still
/// runs (it holds its lock) stays, and so does every file this module did not name.
/// </summary>
public sealed class LeftoverTempsTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("canvasbeat-temps-").FullName;

    public void Dispose() => Directory.Delete(m_folder, true);

    private string At(string name) => Path.Combine(m_folder, name);

    private string[] Names() => Directory.GetFileSystemEntries(m_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    /// <summary>Another process that makes out.json's temporary under its own id and holds its lock (as a writer mid-write does) until killed.</summary>
    private static Process Writer(string folder)
    {
        var start = new ProcessStartInfo("sh", ["-c", "exec flock -x -o \"$0/out.json.tmp-$$-0123abcd\" sleep 60", folder]);
        var process = Process.Start(start)!;
        var temp = Path.Combine(folder, $"out.json.tmp-{process.Id}-0123abcd");
        for (var i = 0; i < 200 && !File.Exists(temp); i++) Thread.Sleep(25);
        Assert.True(File.Exists(temp), "the writer made no temporary");
        return process;
    }

    [Fact]
    public void AKilledWriterSTemporaryGoesAndARunningOneSStays()
    {
        using var writer = Writer(m_folder);
        File.WriteAllText(At("out.json.tmp"), "mine");
        File.WriteAllText(At("notes.tmp-12-draft"), "mine");
        File.WriteAllText(At("out.json"), "old");
        try
        {
            Assert.Equal(0, AtomicFile.DeleteLeftoverTemps(m_folder));
            Assert.Contains($"out.json.tmp-{writer.Id}-0123abcd", Names());
        }
        finally
        {
            writer.Kill(entireProcessTree: true);
            writer.WaitForExit();
        }
        Assert.Equal(1, AtomicFile.DeleteLeftoverTemps(m_folder));
        Assert.Equal(["notes.tmp-12-draft", "out.json", "out.json.tmp"], Names());
        Assert.Equal("old", File.ReadAllText(At("out.json")));
    }

    [Fact]
    public void ThisProcessSOwnTemporaryIsSparedWhileItWrites()
    {
        using var staged = AtomicFile.Stage(At("out.json"), s => s.Write("new"u8));
        Assert.Equal(0, AtomicFile.DeleteLeftoverTemps(m_folder));
        Assert.Single(Names(), n => n.StartsWith("out.json.tmp-"));
        staged.Commit();
        Assert.Equal(["out.json"], Names());
        Assert.Equal("new", File.ReadAllText(At("out.json")));
    }

    [Fact]
    public void AStagedFileNotCommittedChangesNothingAndErrorsNameTheTarget()
    {
        File.WriteAllText(At("out.json"), "old");
        using (AtomicFile.Stage(At("out.json"), s => s.Write("new"u8))) { }
        Assert.Equal(["out.json"], Names());
        Assert.Equal("old", File.ReadAllText(At("out.json")));

        var e = Assert.ThrowsAny<IOException>(() => AtomicFile.Stage(At("out.json"), _ => throw new IOException($"disk full at {Directory.GetFiles(m_folder, "*.tmp-*").Single()}")));
        Assert.Equal($"disk full at {At("out.json")}", e.Message);
        Assert.Equal(["out.json"], Names());
    }
}
