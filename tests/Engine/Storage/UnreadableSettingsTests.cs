using System.Text;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Files;
using Canvasbeat.Engine.Storage;

namespace Canvasbeat.Engine.Tests.Storage;

/// <summary>
/// A settings file that is there but cannot be read is the player's progress all the same: it is left as it is
/// and nothing is saved over it this run. A file an editor saved with a byte-order mark or CRLF endings is read.
/// </summary>
public sealed class UnreadableSettingsTests : IDisposable
{
    private readonly TempFolder m_folder = new();
    private readonly Log m_log = new(console: TextWriter.Null);

    public void Dispose() => m_folder.Dispose();

    private string StorePath => m_folder.File("settings.json");

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    [InlineData("huge")]
    [InlineData("unreadable")]
    [InlineData("dangling link")]
    public async Task IsLeftAloneAndNothingIsSavedOverIt(string kind)
    {
        if (kind == "unreadable" && PosixFiles.IsRoot) return; // root reads any file
        PosixFiles.Make(StorePath, kind);
        var before = Describe(StorePath);

        var store = await Task.Run(() => new SettingsStore(StorePath, m_log)).WaitAsync(TimeSpan.FromSeconds(20));
        store.SetInt("LEVEL_1", 3);
        store.Save();

        Assert.NotNull(store.SavingDisabled);
        Assert.Empty(store.Keys.Except(["LEVEL_1"]));
        var error = Assert.Single(m_log.Lines);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(StorePath, error.Text);
        Assert.Contains("nothing is saved", error.Text);
        Assert.Equal(before, Describe(StorePath));
        Assert.Equal(["settings.json"], m_folder.Names());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void AFileWithAByteOrderMarkOrCrlfEndingsIsNotDamaged(bool bom, bool crlf)
    {
        var store = new SettingsStore(StorePath, m_log);
        store.SetInt("LEVEL_1", 3);
        store.SetString("skin", "pack02");
        store.SetString("note", "two\r\nlines");
        store.Save();
        var text = File.ReadAllText(StorePath);
        if (crlf) text = text.Replace("\n", "\r\n");
        File.WriteAllText(StorePath, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: bom));

        var reopened = new SettingsStore(StorePath, m_log);

        Assert.Empty(m_log.Lines);
        Assert.Null(reopened.SavingDisabled);
        Assert.Equal(3, reopened.GetInt("LEVEL_1"));
        Assert.Equal("pack02", reopened.GetString("skin"));
        Assert.Equal("two\r\nlines", reopened.GetString("note"));
    }

    [Fact]
    public void AnEditedValueUnderAByteOrderMarkIsStillDamaged()
    {
        var store = new SettingsStore(StorePath, m_log);
        store.SetInt("LEVEL_1", 3);
        store.Save();
        var text = File.ReadAllText(StorePath).Replace("3", "4");
        File.WriteAllText(StorePath, text, new UTF8Encoding(true));

        var reopened = new SettingsStore(StorePath, m_log);

        Assert.Empty(reopened.Keys);
        Assert.Equal(LogLevel.Warning, Assert.Single(m_log.Lines).Level);
        Assert.Single(Directory.GetFiles(m_folder.Path, "settings.json.corrupt-*"));
    }

    /// <summary>What is at the path, as far as a test can tell without reading a FIFO or a device.</summary>
    private static string Describe(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return "link to " + info.LinkTarget;
        if (Directory.Exists(path)) return "folder";
        var status = FileStatus.Of(path)!;
        return status.Kind == FileKind.Regular && status.Size < 1024 ? $"file {Convert.ToHexString(File.ReadAllBytes(path))}" : $"{status.Kind} {status.Size}";
    }
}
