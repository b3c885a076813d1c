/*
 * Checks the zips that tools/package makes for Windows and macOS by reading their entries, without
 * starting the programs inside. The ReleaseArchives fixture starts a chain of builds in its
 * constructor, and Archive blocks until the asked one is done. Each test then opens its zip, finds
 * files with Entry and hands their leading bytes to BinaryKind to learn the format and processor.
 * OnlyNativesOf ends both tests with a sweep over the whole archive.
 */
using System.IO.Compression;
using System.Xml.Linq;

namespace Canvasbeat.App.Tests.Package;

/// <summary>
/// The Windows and macOS releases, built once for the whole class, one after another in the background while
/// the other tests run: side by side they would load the machine enough to slow the window tests' screen.
/// </summary>
public sealed class ReleaseArchives : IDisposable
{
    public static readonly string[] Rids = ["win-x64", "osx-arm64", "osx-x64"];

    private readonly string m_folder = Directory.CreateTempSubdirectory("canvasbeat-archives").FullName;
    private readonly Dictionary<string, Task<(int code, string stdout, string stderr)>> m_builds = new();

    public ReleaseArchives()
    {
        // A finished task heads the chain, so the first build starts at once and each later one
        // waits for the one before it.
        Task previous = Task.CompletedTask;
        foreach (var rid in Rids)
        {
            // ContinueWith runs whatever became of the previous build, so one that throws, say on
            // the 600 second timeout, does not stop the next. Its exception stays in its own task
            // and comes out in Archive, failing just the tests that need that archive.
            var build = previous.ContinueWith(_ => PackageTool.Run(PackageTool.Script, PackageTool.RepoRoot(), 600, null,
                "-o", Path.Combine(m_folder, rid), "--version", "0.0.1", "--rid", rid), TaskScheduler.Default);
            m_builds[rid] = build;
            previous = build;
        }
    }

    public string Folder => m_folder;

    /// <summary>The archive of <paramref name="rid"/>, once its build is done.</summary>
    public string Archive(string rid)
    {
        // Skipping works by throwing, so callers must be a SkippableFact or SkippableTheory. It
        // comes before Result so that a skipped test does not wait for a build.
        Skip.IfNot(PackageTool.OnPath("zip"), "zip is missing (tools/setup-debian zip): tools/package makes only the folders.");
        var (code, _, stderr) = m_builds[rid].Result;
        Assert.True(code == 0, $"tools/package --rid {rid} failed: {stderr}");
        var zip = Path.Combine(m_folder, rid, $"canvasbeat-0.0.1-{rid}.zip");
        Assert.True(File.Exists(zip), $"no {zip}");
        return zip;
    }

    public void Dispose()
    {
        // The builds write into the folder, so it can go only once they have ended, also when the
        // tests were skipped and asked for none.
        Task.WaitAll(m_builds.Values.ToArray<Task>());
        Directory.Delete(m_folder, true);
    }
}

public sealed class ReleaseArchiveTests(ReleaseArchives archives) : IClassFixture<ReleaseArchives>
{
    /// <summary>
    /// Gives the first bytes of the unpacked content, or all of it when the entry is shorter: 4096
    /// asked of a 100 byte entry gives 100. ReadExactly is needed because a decompressing stream
    /// may return less than asked from a single read.
    /// </summary>
    private static byte[] Head(ZipArchiveEntry entry, int length = 4096)
    {
        using var stream = entry.Open();
        var buffer = new byte[Math.Min(length, entry.Length)];
        stream.ReadExactly(buffer);
        return buffer;
    }

    private static byte[] Whole(ZipArchiveEntry entry) => Head(entry, (int)entry.Length);

    private static string Text(ZipArchiveEntry entry) => System.Text.Encoding.UTF8.GetString(Whole(entry));

    private static ZipArchiveEntry Entry(ZipArchive zip, string name) =>
        zip.GetEntry(name) ?? throw new Xunit.Sdk.XunitException($"the archive lacks {name}");

    /// <summary>
    /// Zips made on Unix keep the file mode in the upper 16 bits of the attributes. The mask leaves
    /// the nine permission bits: 0x81ED, a regular file with octal 755, becomes 0x1ED.
    /// </summary>
    private static int UnixMode(ZipArchiveEntry entry) => (entry.ExternalAttributes >> 16) & 0x1FF;

    // No file of another platform's kind: a native that is ELF or Mach-O in a Windows folder (or PE in a
    // bundle) means the wrong runtime's assets were copied in.
    private static void OnlyNativesOf(ZipArchive zip, string family)
    {
        // Entries under 64 bytes, folders among them, are too short for the header read. A family
        // other than "PE" is treated as a macOS bundle, where a .dll may be PE because managed
        // .NET assemblies have that format on each platform; a PE file with another ending is
        // reported.
        var foreign = zip.Entries.Where(e => e.Length >= 64)
            .Select(e => (e.FullName, kind: BinaryKind.Of(Head(e, 64))))
            .Where(f => f.kind.StartsWith("ELF") || (family == "PE" ? f.kind.StartsWith("Mach-O") : f.kind.StartsWith("PE") && !f.FullName.EndsWith(".dll")))
            .ToList();
        Assert.True(foreign.Count == 0, string.Join("\n", foreign));
        Assert.DoesNotContain(zip.Entries, e => e.FullName.EndsWith(".pdb") || e.FullName.EndsWith(".so"));
    }

    [SkippableFact]
    public void TheWindowsZipIsAFolderWithAWindowProgramItsConsoleTwinTheNativesAndTheAssets()
    {
        using var zip = ZipFile.OpenRead(archives.Archive("win-x64"));
        const string root = "canvasbeat-0.0.1-win-x64/";
        Assert.All(zip.Entries, e => Assert.StartsWith(root, e.FullName));

        var exe = Head(Entry(zip, root + "canvasbeat.exe"));
        Assert.Equal("PE32+ x86-64", BinaryKind.Of(exe));
        Assert.Equal(BinaryKind.WindowProgram, BinaryKind.PeSubsystem(exe));
        var com = Head(Entry(zip, root + "canvasbeat.com"));
        Assert.Equal("PE32+ x86-64", BinaryKind.Of(com));
        Assert.Equal(BinaryKind.ConsoleProgram, BinaryKind.PeSubsystem(com));
        foreach (var native in new[] { "raylib.dll", "libSkiaSharp.dll", "coreclr.dll" })
            Assert.True(BinaryKind.Of(Head(Entry(zip, root + native))) == "PE32+ x86-64", native);

        // The icon is in the program: Explorer shows the 256 px picture of the .ico built into it.
        var icon = File.ReadAllBytes(Path.Combine(PackageTool.RepoRoot(), "tools/packaging/canvasbeat.png"));
        // The PNG is searched for byte by byte, which works because an icon can hold a PNG
        // unchanged. Encoding the picture anew while packaging would fail this check.
        Assert.True(Whole(Entry(zip, root + "canvasbeat.exe")).AsSpan().IndexOf(icon) >= 0, "canvasbeat.exe carries no icon");

        // Entry throws when the name is missing, so the bare call is itself the check.
        Entry(zip, root + "canvasbeat.dll");
        Assert.Empty(CopyrightFile.UnnamedPackages(Text(Entry(zip, root + "copyright.txt")), Text(Entry(zip, root + "canvasbeat.deps.json"))));
        Entry(zip, root + "assets/songlist.json");
        Entry(zip, root + "third-party/Microsoft.NETCore.App.Runtime.win-x64.txt");
        Assert.Contains(zip.Entries, e => e.FullName.StartsWith(root + "assets/songs/") && e.Name == "song.json");
        OnlyNativesOf(zip, "PE");
    }

    [SkippableTheory]
    [InlineData("osx-arm64", "arm64")]
    [InlineData("osx-x64", "x86-64")]
    public void TheMacZipIsAnAppBundleWithItsProgramLibrariesIconAndAssets(string rid, string cpu)
    {
        using var zip = ZipFile.OpenRead(archives.Archive(rid));
        const string contents = "Canvasbeat.app/Contents/";
        Assert.All(zip.Entries, e => Assert.StartsWith("Canvasbeat.app/", e.FullName));

        var plist = XDocument.Load(Entry(zip, contents + "Info.plist").Open());
        // A plist dict lists keys and values as alternating siblings, so a key's value is the node
        // after it. Loading drops the white space between elements by default; if it were
        // preserved, NextNode would be the indentation and the cast would give null.
        var values = plist.Root!.Element("dict")!.Elements("key").ToDictionary(k => k.Value, k => (k.NextNode as XElement)!);
        Assert.Equal("com.quorvel.canvasbeat", values["CFBundleIdentifier"].Value);
        Assert.Equal("0.0.1", values["CFBundleShortVersionString"].Value);
        Assert.Equal("APPL", values["CFBundlePackageType"].Value);

        var program = Entry(zip, contents + "MacOS/" + values["CFBundleExecutable"].Value);
        Assert.Equal("Mach-O " + cpu, BinaryKind.Of(Head(program)));
        // The mask is octal 111, the execute bits of owner, group and others, and all three must
        // be set: 755 passes, 744 does not.
        Assert.True((UnixMode(program) & 0b001_001_001) == 0b001_001_001, $"the program's mode is {Convert.ToString(UnixMode(program), 8)}");
        var dylibs = zip.Entries.Where(e => e.FullName.EndsWith(".dylib")).ToList();
        Assert.Contains(dylibs, e => e.Name == "libraylib.dylib");
        Assert.Contains(dylibs, e => e.Name == "libSkiaSharp.dylib");
        Assert.All(dylibs, e =>
        {
            Assert.StartsWith(contents + "MacOS/", e.FullName);
            var kind = BinaryKind.Of(Head(e));
            // A universal library holds code for several processors and passes if one of them is
            // the wanted one. Whole words are compared, so "arm64e" would not count as "arm64".
            Assert.True(kind == "Mach-O " + cpu || (kind.StartsWith("Mach-O universal") && kind.Split(' ').Contains(cpu)), $"{e.Name}: {kind}");
        });

        // An Apple icon file begins with these four ASCII letters.
        Assert.Equal("icns"u8.ToArray(), Head(Entry(zip, contents + "Resources/" + values["CFBundleIconFile"].Value), 4));
        Entry(zip, contents + "Resources/assets/songlist.json");
        Entry(zip, contents + $"Resources/third-party/Microsoft.NETCore.App.Runtime.{rid}.txt");
        Assert.Empty(CopyrightFile.UnnamedPackages(Text(Entry(zip, contents + "Resources/copyright.txt")),
            Text(Entry(zip, contents + "MacOS/canvasbeat.deps.json"))));
        Assert.Contains(zip.Entries, e => e.FullName.StartsWith(contents + "Resources/assets/songs/") && e.Name == "song.json");
        Assert.DoesNotContain(zip.Entries, e => e.FullName.StartsWith(contents + "MacOS/assets/"));
        OnlyNativesOf(zip, "Mach-O");
    }
}
