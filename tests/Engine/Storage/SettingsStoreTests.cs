/*
 * Exercises the settings store against real files in a temporary folder. Most tests set values,
 * save, and open a second store on the same path, so that what is read comes from disk and not
 * from the first store's memory. The file is one header line with the payload's length and
 * SHA-256, then the JSON payload. The damage tests alter those bytes and check that a store opened
 * on them starts empty, moves the file aside and logs one warning.
 */
using System.Text;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Engine.Storage;

namespace Canvasbeat.Engine.Tests.Storage;

/// <summary>
/// xUnit makes a new instance for each test case, so the folder and log below are not shared
/// between cases.
/// </summary>
public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempFolder m_folder = new();
    /// <summary>
    /// Console output is dropped; the tests look at the lines the log collects, where an empty list
    /// means that loading raised no complaint.
    /// </summary>
    private readonly Log m_log = new(console: TextWriter.Null);

    public void Dispose() => m_folder.Dispose();

    private string StorePath => m_folder.File("settings.json");

    [Fact]
    public void EveryKindRoundTripsThroughTheFile()
    {
        var store = new SettingsStore(StorePath, m_log);
        store.SetInt("LEVEL_3", 3);
        store.SetInt("min", int.MinValue);
        store.SetFloat("volume", 0.1f);
        store.SetFloat("huge", float.MaxValue);
        store.SetFloat("nan", float.NaN);
        store.SetString("skin", "pack01");
        store.SetString("empty", "");
        // Quotes, a line break and characters outside ASCII need escaping or multi-byte encoding,
        // so a slip in either shows up here.
        store.SetString("odd", "Ré \"quoted\"\nline ✓");
        store.Save();

        var reopened = new SettingsStore(StorePath, m_log);
        Assert.Equal(3, reopened.GetInt("LEVEL_3"));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(0.1f, reopened.GetFloat("volume"));
        Assert.Equal(float.MaxValue, reopened.GetFloat("huge"));
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal("pack01", reopened.GetString("skin"));
        Assert.True(reopened.HasKey("empty"));
        // A stored empty string counts as present: the fallback "x" must not replace it.
        Assert.Equal("", reopened.GetString("empty", "x"));
        Assert.Equal("Ré \"quoted\"\nline ✓", reopened.GetString("odd"));
        // Both sides are sorted because the order of keys is not part of what is tested.
        Assert.Equal(store.Keys.Order(), reopened.Keys.Order());
        Assert.Empty(m_log.Lines);
    }

    [Fact]
    public void AbsentKeysGiveTheDefaults()
    {
        var store = new SettingsStore(StorePath, m_log);
        Assert.Equal(0, store.GetInt("snd_on"));
        Assert.Equal(1, store.GetInt("snd_on", 1));
        Assert.Equal(0f, store.GetFloat("f"));
        Assert.Equal("", store.GetString("skin"));
        Assert.Equal("pack01", store.GetString("skin", "pack01"));
        Assert.False(store.HasKey("skin"));
        Assert.Empty(store.Keys);
    }

    /// <summary>
    /// A key holds one value of one kind. Setting another kind drops the old value, so reading it
    /// as the former kind gives the default, both in memory and after reopening.
    /// </summary>
    [Fact]
    public void SettingAnotherKindReplacesTheKey()
    {
        var store = new SettingsStore(StorePath, m_log);
        store.SetInt("k", 5);
        store.SetString("k", "five");
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal("five", store.GetString("k"));
        store.SetFloat("k", 2.5f);
        Assert.Equal("none", store.GetString("k", "none"));
        store.Save();

        var reopened = new SettingsStore(StorePath, m_log);
        Assert.Equal(2.5f, reopened.GetFloat("k"));
        Assert.Equal(-1, reopened.GetInt("k", -1));
        Assert.Single(reopened.Keys);
    }

    [Fact]
    public void DeletesReachTheFileAtTheNextSave()
    {
        var store = new SettingsStore(StorePath, m_log);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Save();
        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        // The delete has so far happened in memory, so a second store still reads the old value
        // from the file until the next save.
        Assert.Equal(1, new SettingsStore(StorePath, m_log).GetInt("a"));
        store.Save();
        Assert.Equal(["b"], new SettingsStore(StorePath, m_log).Keys);

        store.DeleteAll();
        store.Save();
        Assert.Empty(new SettingsStore(StorePath, m_log).Keys);
    }

    [Fact]
    public void NothingIsWrittenBeforeSave()
    {
        // The "sub" folder does not exist yet; saving has to create it.
        var path = Path.Combine(m_folder.Path, "sub", "settings.json");
        var store = new SettingsStore(path, m_log);
        store.SetInt("a", 1);
        Assert.False(File.Exists(path));
        store.Save();
        Assert.True(File.Exists(path));
        // The file stands alone in its folder, so a successful save leaves no temporary behind.
        Assert.Equal(["settings.json"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void AnInterruptedSecondSaveLeavesTheFirstIntact()
    {
        var store = new SettingsStore(StorePath, m_log);
        store.SetInt("LEVEL_1", 2);
        store.Save();
        var first = File.ReadAllBytes(StorePath);

        // The second save died halfway through writing its temporary: the temporary holds a torn copy
        // and the rename never happened.
        store.SetInt("LEVEL_1", 3);
        var second = SettingsFileBytes(store);
        File.WriteAllBytes($"{StorePath}.tmp-99999-deadbeef", second[..(second.Length / 2)]);
        // This second leftover is complete and valid, yet the reopened store must still answer 2:
        // a temporary that was not renamed does not count as saved.
        File.WriteAllBytes($"{StorePath}.tmp-99999-cafe", second);

        var reopened = new SettingsStore(StorePath, m_log);
        Assert.Equal(2, reopened.GetInt("LEVEL_1"));
        Assert.Equal(first, File.ReadAllBytes(StorePath));
        Assert.Empty(m_log.Lines);
        // The leftovers are cleared away so they cannot pile up over many crashes.
        Assert.Equal(["settings.json"], m_folder.Names());
    }

    /// <summary>
    /// Each name selects an arm of the switch in the test below; a name without an arm throws
    /// ArgumentException there and fails its case.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new()
    {
        "empty", "one byte", "header cut", "header only", "header and newline", "half", "last byte missing",
        "byte flipped", "extra byte", "not json", "json array", "plain old json object", "good checksum, wrong shape",
        "good checksum, null ints", "good checksum, null floats", "good checksum, null strings",
        "good checksum, ints a number", "good checksum, payload null",
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsSetAsideAndTheDefaultsLoadWithOneWarning(string damage)
    {
        var good = new SettingsStore(StorePath, m_log);
        good.SetInt("LEVEL_1", 3);
        good.SetString("skin", "pack02");
        good.Save();
        var bytes = File.ReadAllBytes(StorePath);
        // The first line break ends the header, so the cuts can be placed inside it, at its end,
        // just after it or in the payload.
        var headerEnd = Array.IndexOf(bytes, (byte)'\n');
        // The cases fail at different stages. Cuts, the flipped byte and the extra byte no longer
        // agree with the header's length or hash, and the plain JSON cases have no such header.
        // The "good checksum" cases match their header, so the payload's shape must be what gets
        // them refused.
        byte[] damaged = damage switch
        {
            "empty" => [],
            "one byte" => bytes[..1],
            "header cut" => bytes[..(headerEnd / 2)],
            "header only" => bytes[..headerEnd],
            "header and newline" => bytes[..(headerEnd + 1)],
            "half" => bytes[..(bytes.Length / 2)],
            "last byte missing" => bytes[..^1],
            "byte flipped" => Flip(bytes, bytes.Length - 5),
            "extra byte" => [.. bytes, (byte)' '],
            "not json" => "garbage\nmore garbage"u8.ToArray(),
            "json array" => "[1, 2, 3]"u8.ToArray(),
            "plain old json object" => """{"ints": {"LEVEL_1": 3}}"""u8.ToArray(),
            "good checksum, wrong shape" => WithHeader("""{"ints": {"LEVEL_1": "three"}}"""),
            "good checksum, null ints" => WithHeader("""{"ints": null}"""),
            "good checksum, null floats" => WithHeader("""{"ints": {"LEVEL_1": 3}, "floats": null}"""),
            "good checksum, null strings" => WithHeader("""{"strings": null}"""),
            "good checksum, ints a number" => WithHeader("""{"ints": 5}"""),
            "good checksum, payload null" => WithHeader("null"),
            _ => throw new ArgumentException(damage),
        };
        File.WriteAllBytes(StorePath, damaged);
        // Clears the log so that the single warning expected below belongs to the load of the
        // damaged file.
        m_log.Clear();

        var store = new SettingsStore(StorePath, m_log);

        // Nothing is salvaged in part: with null floats the valid LEVEL_1 beside them is dropped
        // as well.
        Assert.Empty(store.Keys);
        var warning = Assert.Single(m_log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(StorePath, warning.Text);
        Assert.False(File.Exists(StorePath));
        var kept = Assert.Single(Directory.GetFiles(m_folder.Path, "settings.json.corrupt-*"));
        // The suffix is eight digits, a hyphen and six digits, with nothing after them when no
        // other kept copy has taken the name.
        Assert.Matches(@"settings\.json\.corrupt-\d{8}-\d{6}$", kept);
        // The file set aside holds the damaged bytes unchanged, so it can still be examined or
        // mended by hand.
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        Assert.Contains(Path.GetFileName(kept), warning.Text);

        // The next save starts a good file; the kept copy stays for inspection.
        store.SetInt("a", 1);
        store.Save();
        Assert.Equal(1, new SettingsStore(StorePath, m_log).GetInt("a"));
        Assert.True(File.Exists(kept));
    }

    /// <summary>
    /// The kept name is stamped to the second, so two loads in quick succession would want the same
    /// one. The second must take another name and not overwrite the first.
    /// </summary>
    [Fact]
    public void TwoDamagedFilesInOneSecondAreBothKept()
    {
        File.WriteAllText(StorePath, "bad one");
        _ = new SettingsStore(StorePath, m_log);
        File.WriteAllText(StorePath, "bad two");
        _ = new SettingsStore(StorePath, m_log);
        // The texts are sorted because the order in which the folder lists its files is not fixed.
        var kept = Directory.GetFiles(m_folder.Path, "settings.json.corrupt-*").Select(File.ReadAllText).Order();
        Assert.Equal(["bad one", "bad two"], kept);
    }

    [Fact]
    public void SaveIntoAFolderThatCannotBeWrittenThrowsNamingTheFile()
    {
        // A file where the folder should be: refused even when the tests run as root.
        File.WriteAllText(m_folder.File("blocker"), "");
        var path = Path.Combine(m_folder.Path, "blocker", "settings.json");
        // Opening the store at an impossible path does not throw; the failure comes out at the
        // save.
        var store = new SettingsStore(path, m_log);
        store.SetInt("a", 1);

        var e = Assert.Throws<SettingsStoreException>(store.Save);
        Assert.Contains(path, e.Message);
        // The failed save leaves the value in memory, so the running game keeps its settings.
        Assert.Equal(1, store.GetInt("a"));
    }

    /// <summary>
    /// Works on a copy, so the caller's array stays as it was. XOR with 1 changes the lowest bit
    /// and so always alters the byte: '5' (0x35) becomes '4' (0x34).
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = bytes.ToArray();
        copy[at] ^= 0x01;
        return copy;
    }

    /// <summary>
    /// Builds a file whose header agrees with its payload. The length counts UTF-8 bytes and the
    /// hash covers the body alone, without header or line break: the payload "null" gets length 4.
    /// If the store's header format changes, this must follow, or the "good checksum" cases will be
    /// refused for their header and stop testing the payload.
    /// </summary>
    private static byte[] WithHeader(string payload)
    {
        var body = Encoding.UTF8.GetBytes(payload);
        var sum = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(body));
        return [.. Encoding.UTF8.GetBytes($"{{\"format\":1,\"length\":{body.Length},\"sha256\":\"{sum}\"}}\n"), .. body];
    }

    /// <summary>
    /// Gives the bytes a save would produce without touching the store's own file, by saving a copy
    /// in another folder. Keys are copied as ints, so the store passed in must hold nothing else;
    /// its caller sets just LEVEL_1.
    /// </summary>
    private byte[] SettingsFileBytes(SettingsStore store)
    {
        var other = new TempFolder();
        try
        {
            var copy = new SettingsStore(other.File("s.json"), null);
            foreach (var key in store.Keys) copy.SetInt(key, store.GetInt(key));
            copy.Save();
            return File.ReadAllBytes(copy.FilePath);
        }
        finally { other.Dispose(); }
    }
}
