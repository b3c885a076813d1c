/*
 * Checks how the data folder is chosen and how it is made. Resolve only works out a path, from the
 * argument or else from environment values it asks a function for, so the Linux cases hand in a
 * dictionary and leave the real environment alone. Prepare makes the folder on disk or throws
 * DataFolderException. Every case works in its own temporary folder, which Dispose deletes.
 */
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

    [Theory]
    // HOME, XDG_DATA_HOME ("~" is a home folder that exists, "/abs" an absolute folder) and where the data goes
    // ("account" is the account's home from the password database).
    [InlineData("~", null, "~/.local/share/canvasbeat")]
    [InlineData("~", "/abs", "/abs/canvasbeat")]
    [InlineData("~", "relative/xdg", "~/.local/share/canvasbeat")] // a relative XDG_DATA_HOME is ignored
    [InlineData("/no/such/home", null, "account/.local/share/canvasbeat")]
    [InlineData("relative-home", "relative/xdg", "account/.local/share/canvasbeat")]
    [InlineData(null, null, "account/.local/share/canvasbeat")]
    public void OnLinuxTheDataGoesUnderAnAbsoluteXdgFolderOrAHomeThatExists(string? home, string? xdg, string expected)
    {
        var existing = Directory.CreateDirectory(Path.Combine(m_folder, "home")).FullName;
        // With a lookup that answers null for every name there is no HOME to use, so this yields
        // the account's own home.
        var account = Canvasbeat.Files.HomeFolder.Find(_ => null, out _)!;
        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = home == "~" ? existing : home,
            ["XDG_DATA_HOME"] = xdg == "/abs" ? m_folder : xdg,
        };
        var resolved = DataFolder.Resolve(null, name => environment.GetValueOrDefault(name));
        // Each Replace also scans what the one before put in, so the account's path goes in last.
        // The second row becomes m_folder followed by /canvasbeat.
        var want = expected.Replace("~", existing).Replace("/abs", m_folder).Replace("account", account);
        Assert.Equal(want, resolved);
        // The expected path is built from account, so this checks separately that account is a
        // real, absolute folder.
        Assert.True(Path.IsPathRooted(account) && Directory.Exists(account), account);
    }

    [Theory]
    [InlineData("blocker/data", "blocker")]
    [InlineData("blocker/deeper/data", "blocker")]
    public void AFolderThatCannotBeMadeIsNamedWithWhatIsInItsWay(string data, string blocker)
    {
        File.WriteAllText(Path.Combine(m_folder, "blocker"), "");
        var folder = Path.Combine(m_folder, data);
        var e = Assert.Throws<DataFolderException>(() => DataFolder.Prepare(folder));
        // Both rows name the file: in the second, the missing "deeper" is passed over for the
        // nearest thing that exists.
        Assert.Equal($"The data folder {folder} cannot be made: {Path.Combine(m_folder, blocker)} is a file, not a folder.", e.Message);
    }
}
