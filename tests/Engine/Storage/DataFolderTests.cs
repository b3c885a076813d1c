/*
 * Checks that a folder given as argument comes back unchanged and is created empty by Prepare, and
 * that a failure names the folder.
 */
using Canvasbeat.Engine.Storage;

namespace Canvasbeat.Engine.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    [Fact]
    public void TheArgumentWinsAndIsPreparedOnDemand()
    {
        var wanted = Path.Combine(m_folder.Path, "data");
        Assert.Equal(wanted, DataFolder.Resolve(wanted));
        Assert.Equal(wanted, DataFolder.Prepare(wanted));
        Assert.True(Directory.Exists(wanted));
        Assert.Empty(Directory.GetFileSystemEntries(wanted));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenIsNamed()
    {
        // A plain file in the parent's place makes creating the folder fail whatever rights the
        // test user has.
        File.WriteAllText(m_folder.File("blocker"), "");
        var folder = Path.Combine(m_folder.Path, "blocker", "data");
        var e = Assert.Throws<DataFolderException>(() => DataFolder.Prepare(folder));
        Assert.Contains(folder, e.Message);
    }
}
