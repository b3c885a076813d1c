/*
 * Checks that assets are read by paths relative to one root folder and that paths leading out of
 * it are refused. The constructor builds a small assets folder with one song and puts another file
 * beside it, outside the root. A missing asset and a forbidden path must raise different
 * exceptions.
 */
using Canvasbeat.Engine.Resources;
using Canvasbeat.Engine.Tests.Storage;

namespace Canvasbeat.Engine.Tests.Resources;

public sealed class ResourceStoreTests : IDisposable
{
    private readonly TempFolder m_folder = new();
    private readonly ResourceStore m_store;

    public ResourceStoreTests()
    {
        var assets = Path.Combine(m_folder.Path, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "songs", "rain"));
        File.WriteAllText(Path.Combine(assets, "songs", "rain", "song.json"), "{\"title\": \"Rain\"}");
        // This file really exists next to the assets folder, so a refusal of "../secret.txt" must
        // come from the path check and not from a missing file.
        File.WriteAllText(Path.Combine(m_folder.Path, "secret.txt"), "outside");
        m_store = new ResourceStore(assets);
    }

    public void Dispose() => m_folder.Dispose();

    [Fact]
    public void ReadsAssetsByRelativePath()
    {
        Assert.Equal("{\"title\": \"Rain\"}", m_store.ReadText("songs/rain/song.json"));
        // Backslashes count as separators on every system, so both spellings reach the same file.
        Assert.Equal(m_store.ReadBytes("songs/rain/song.json"), m_store.ReadBytes("songs\\rain\\song.json"));
        Assert.True(m_store.Exists("songs/rain/song.json"));
        // A folder inside the root does not count as an existing asset.
        Assert.False(m_store.Exists("songs/rain"));
        Assert.Equal(Path.Combine(m_store.Root, "songs", "rain", "song.json"), m_store.FullPath("songs/./rain/song.json"));
    }

    [Fact]
    public void AMissingAssetNamesItsPath()
    {
        var e = Assert.Throws<AssetNotFoundException>(() => m_store.ReadText("songs/snow/song.json"));
        Assert.Contains("songs/snow/song.json", e.Message);
        Assert.Throws<AssetNotFoundException>(() => m_store.ReadBytes("nothing/here.png"));
    }

    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("songs/../../secret.txt")]
    [InlineData("..\\secret.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win.ini")]
    [InlineData("")]
    public void PathsOutsideTheAssetsFolderAreRefused(string path)
    {
        Assert.Throws<AssetPathException>(() => m_store.ReadText(path));
        // Exists throws here too; answering false would make a forbidden path look like a missing
        // asset.
        Assert.Throws<AssetPathException>(() => m_store.Exists(path));
    }
}
