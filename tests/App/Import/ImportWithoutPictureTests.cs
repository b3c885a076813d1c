/*
 * Runs the real import command on one audio file with no picture, then checks the picture in the
 * new song's folder and the title in the output of `songs`. Both runs must name the same data
 * folder.
 */
namespace Canvasbeat.App.Tests.Import;

/// <summary>`canvasbeat import AUDIO` with no picture, as a player runs it.</summary>
public sealed class ImportWithoutPictureTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("canvasbeat-import").FullName;

    public void Dispose() => Directory.Delete(m_folder, true);

    private static string Repo()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "Canvasbeat.sln"))) dir = dir.Parent!;
        return dir.FullName;
    }

    [Fact]
    public void ASongImportedWithoutAPictureGetsAPaintedOne()
    {
        var data = Path.Combine(m_folder, "data");
        var audio = Path.Combine(Repo(), "assets", "songs", "tundrel", "audio.qoa");
        var run = CanvasbeatProcess.Run(["import", audio, "--name", "Bare", "--data-dir", data]);
        Assert.True(run.ExitCode == 0, run.StdErr);
        var picture = Path.Combine(data, "songs", "bare", "picture.png");
        // Size stands in for content: a painted picture compresses to more than 5000 bytes. A
        // missing file fails here too, since Length then throws.
        Assert.True(new FileInfo(picture).Length > 5000, "the picture is the plain stand-in, not a painted one");
        Assert.Contains("Bare", CanvasbeatProcess.Run(["songs", "--data-dir", data]).StdOut);
    }
}
