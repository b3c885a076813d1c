using Canvasbeat.App;
using Canvasbeat.Engine.Storage;

namespace Canvasbeat.App.Tests;

public sealed class DataFolderTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("canvasbeat-data-").FullName;

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    [Fact]
    public void TheArgumentWinsAndIsPreparedOnDemand()
    {
        var wanted = Path.Combine(m_folder, "data");
        Assert.Equal(wanted, DataFolder.Resolve(wanted));
        Assert.Equal(wanted, DataFolder.Prepare(wanted));
        Assert.True(Directory.Exists(wanted));
        Assert.Empty(Directory.GetFileSystemEntries(wanted));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenIsNamed()
    {
        File.WriteAllText(Path.Combine(m_folder, "blocker"), "");
        var folder = Path.Combine(m_folder, "blocker", "data");
        var e = Assert.Throws<DataFolderException>(() => DataFolder.Prepare(folder));
        Assert.Contains(folder, e.Message);
    }
}
