namespace Canvasbeat.App.Tests;

public sealed class AssetsFolderTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("canvasbeat-assets").FullName;

    public void Dispose() => Directory.Delete(m_folder, true);

    private string Assets(string relative)
    {
        var folder = Path.Combine(m_folder, relative);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "songlist.json"), "[]");
        return folder;
    }

    // Where each release keeps its assets relative to the program: beside it (Linux, Windows) and in a
    // macOS bundle's Contents/Resources next to Contents/MacOS, found from the program and not the working folder.
    [Theory]
    [InlineData("game", "game/assets")]
    [InlineData("Canvasbeat.app/Contents/MacOS", "Canvasbeat.app/Contents/Resources/assets")]
    public void TheProgramsOwnAssetsAreFoundWhereverItIsStarted(string program, string assets)
    {
        var expected = Assets(assets);
        Assets("elsewhere/assets");
        var found = AssetsFolder.Find(null, Path.Combine(m_folder, program), Path.Combine(m_folder, "elsewhere"));
        Assert.Equal(expected, found);
    }

    [Fact]
    public void TheEnvironmentsFolderComesFirstWhenItExists()
    {
        var mine = Assets("mine");
        var program = Path.GetDirectoryName(Assets("game/assets"))!;
        Assert.Equal(mine, AssetsFolder.Find(mine, program, program));
        Assert.Equal(Path.Combine(program, "assets"), AssetsFolder.Find(Path.Combine(m_folder, "missing"), program, program));
    }
}
