using System.Text.RegularExpressions;
using ELFSharp.ELF;
using Xunit.Abstractions;

namespace Canvasbeat.App.Tests.Package;

/// <summary>The Linux release, built once for the whole class and unpacked with dpkg -x into a scratch root.</summary>
public sealed class DebianPackage : IDisposable
{
    private readonly Lazy<string> m_root;

    public DebianPackage()
    {
        Folder = Directory.CreateTempSubdirectory("canvasbeat-package").FullName;
        m_root = new Lazy<string>(Build);
    }

    public string Folder { get; }

    public string Deb => Path.Combine(Folder, "out", "canvasbeat_0.0.1_amd64.deb");

    /// <summary>Where the package was unpacked; builds it at the first call.</summary>
    public string Root
    {
        get
        {
            Skip.IfNot(PackageTool.OnPath("dpkg-deb") && PackageTool.OnPath("dpkg"), "dpkg-deb is missing: the .deb cannot be built or unpacked here.");
            return m_root.Value;
        }
    }

    private string Build()
    {
        var out_ = Path.Combine(Folder, "out");
        var build = PackageTool.Run(PackageTool.Script, PackageTool.RepoRoot(), 600, null, "-o", out_, "--version", "0.0.1");
        Assert.True(build.code == 0, $"tools/package failed: {build.stderr}");
        Assert.True(File.Exists(Deb) && File.Exists(Path.Combine(out_, "canvasbeat-0.0.1-linux-x64.tar.gz")), build.stdout);
        var root = Path.Combine(Folder, "root");
        Assert.Equal(0, PackageTool.Run("dpkg", Folder, 120, null, "-x", Deb, root).code);
        return root;
    }

    public void Dispose() => Directory.Delete(Folder, true);
}

/// <summary>
/// The release a player installs: the game runs from the unpacked package, away from the source tree,
/// finding its own assets and natives; and the package is one Debian's own checkers pass.
/// </summary>
public sealed class PackageTests(DebianPackage package, ITestOutputHelper output) : IClassFixture<DebianPackage>
{
    private (int code, string stdout, string stderr) Run(string file, string workingFolder, int timeoutSeconds, params string[] args) =>
        PackageTool.Run(file, workingFolder, timeoutSeconds, new Dictionary<string, string> { ["CANVASBEAT_DATA"] = Path.Combine(package.Folder, "data") }, args);

    private string Installed(string path) => Path.Combine(package.Root, path);

    [SkippableFact]
    public void TheDebInstallsAGameThatFindsItsSongsAndNativesAndRuns()
    {
        var game = Installed("usr/games/canvasbeat");
        var fields = Run("dpkg-deb", package.Folder, 60, "-f", package.Deb, "Package", "Architecture", "Section", "Maintainer").stdout;
        Assert.Contains("Package: canvasbeat", fields);
        Assert.Contains("Architecture: amd64", fields);
        Assert.Contains("Section: games", fields);
        Assert.DoesNotContain("localhost", fields);

        var elsewhere = Directory.CreateDirectory(Path.Combine(package.Folder, "home")).FullName;
        var songs = Run(game, elsewhere, 60, "songs");
        Assert.True(songs.code == 0, songs.stderr);
        Assert.Contains("Tundrel", songs.stdout);

        // The game opens on the home screen; a song named on the command line is played at once.
        var headless = Run(game, elsewhere, 120, "play", "--song", "Tundrel", "--headless", "--frames", "60");
        Assert.True(headless.code == 0, headless.stderr);
        Assert.Contains("Game scene carries 6 song(s)", headless.stderr);
        Assert.Contains("Plovex: GAME START", headless.stderr);

        // The stripped natives still load: raylib decodes the song for the analysis, SkiaSharp draws the plot.
        var plot = Path.Combine(package.Folder, "plot.png");
        var song = Installed("usr/lib/canvasbeat/assets/songs/tundrel/audio.qoa");
        var analyze = Run(game, elsewhere, 180, "analyze", song, "-o", Path.Combine(package.Folder, "tracks.json"), "--plot", plot);
        Assert.True(analyze.code == 0, analyze.stderr);
        Assert.True(new FileInfo(plot).Length > 1000);

        // raylib's, from the package: a window with a screenshot, where there is a screen. Its window
        // library's button callback is found from the symbols kept beside the stripped library.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            var shot = Path.Combine(package.Folder, "shot.png");
            // As in CanvasbeatProcess: a heavily loaded virtual screen may turn the window library away for a
            // moment; only that start is tried again, after a pause.
            var window = Run(game, elsewhere, 120, "--frames", "5", "--screenshot", shot);
            for (var attempt = 1; attempt < 3 && window.code == 139 && window.stdout.Contains("Failed to open display", StringComparison.Ordinal); attempt++)
            {
                Thread.Sleep(2000);
                window = Run(game, elsewhere, 120, "--frames", "5", "--screenshot", shot);
            }
            Assert.True(window.code == 0, $"exit {window.code}: {window.stderr}\n[stdout] {window.stdout}");
            Assert.True(File.Exists(shot));
            Assert.DoesNotContain("Quick clicks", window.stderr);
        }
    }

    [SkippableFact]
    public void LintianFindsNoError()
    {
        Skip.IfNot(PackageTool.OnPath("lintian"), "lintian is missing (tools/setup-debian lintian).");
        _ = package.Root;
        var (code, stdout, stderr) = Run("lintian", package.Folder, 300, "--tag-display-limit", "0", package.Deb);
        var tags = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => Regex.IsMatch(l, "^[EWIPX]: ")).ToList();
        output.WriteLine(tags.Count == 0 ? "lintian: no error and no warning" : string.Join('\n', tags));
        Assert.DoesNotContain(tags, t => t.StartsWith("E: "));
        Assert.True(code == 0, $"lintian exited with {code}: {stderr}");
    }

    [SkippableFact]
    public void TheLayoutIsAGamesWithTheModesDebianExpects()
    {
        var lib = Installed("usr/lib/canvasbeat");
        Assert.Equal("../lib/canvasbeat/canvasbeat", new FileInfo(Installed("usr/games/canvasbeat")).LinkTarget);
        var executable = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        var modes = Directory.EnumerateFileSystemEntries(package.Root, "*", SearchOption.AllDirectories)
            .Where(p => new FileInfo(p).LinkTarget == null)
            .Select(p => (path: Path.GetRelativePath(package.Root, p), mode: File.GetUnixFileMode(p), folder: Directory.Exists(p)))
            .ToList();
        var allowedToRun = new[] { "usr/lib/canvasbeat/canvasbeat", "usr/lib/canvasbeat/createdump" };
        var wrong = modes.Where(m => m.folder || allowedToRun.Contains(m.path)
                ? m.mode != (UnixFileMode)Convert.ToInt32("755", 8)
                : m.mode != (UnixFileMode)Convert.ToInt32("644", 8))
            .Select(m => $"{Convert.ToString((int)m.mode, 8)} {m.path}");
        Assert.Empty(wrong);
        Assert.Contains(modes, m => (m.mode & executable) == executable && m.path == "usr/lib/canvasbeat/canvasbeat");

        foreach (var native in new[] { "libraylib.so", "libSkiaSharp.so" })
        {
            using var elf = ELFReader.Load(Path.Combine(lib, native));
            Assert.False(elf.TryGetSection(".symtab", out _), $"{native} is not stripped");
            Assert.True(elf.TryGetSection(".dynsym", out _), $"{native} lost its dynamic symbols");
        }

        var desktop = File.ReadAllText(Installed("usr/share/applications/com.quorvel.canvasbeat.desktop"));
        Assert.Contains("\nExec=/usr/games/canvasbeat\n", desktop);
        foreach (var size in new[] { 256, 64 })
        {
            var icon = StbImageSharp.ImageInfo.FromStream(File.OpenRead(Installed($"usr/share/icons/hicolor/{size}x{size}/apps/canvasbeat.png")));
            Assert.Equal((size, size), (icon!.Value.Width, icon.Value.Height));
        }
        Assert.Contains("Icon=canvasbeat\n", desktop);

        Assert.Contains("canvasbeat (0.0.1)", Gunzip(Installed("usr/share/doc/canvasbeat/changelog.gz")));
        // The notices of the libraries built into the runtime and into SkiaSharp (zlib, FreeType, libjpeg).
        foreach (var notices in new[] { "Microsoft.NETCore.App.Runtime.linux-x64", "SkiaSharp.NativeAssets.Linux.NoDependencies" })
            Assert.Contains("zlib", Gunzip(Installed($"usr/share/doc/canvasbeat/third-party/{notices}.txt.gz")), StringComparison.OrdinalIgnoreCase);
        var manual = Gunzip(Installed("usr/share/man/man6/canvasbeat.6.gz"));
        Assert.Contains(".TH CANVASBEAT 6", manual);
        Assert.Contains(".SS simulate", manual);
        Assert.Contains("\\-\\-data\\-dir", manual);
        var metainfo = File.ReadAllText(Installed("usr/share/metainfo/com.quorvel.canvasbeat.metainfo.xml"));
        Assert.Contains("<release version=\"0.0.1\"", metainfo);
    }

    [SkippableFact]
    public void TheDesktopEntryAndTheMetadataPassTheirValidators()
    {
        Skip.IfNot(PackageTool.OnPath("desktop-file-validate") && PackageTool.OnPath("appstreamcli"),
            "desktop-file-validate or appstreamcli is missing (tools/setup-debian desktop-file-utils appstream).");
        var desktop = Run("desktop-file-validate", package.Folder, 60, Installed("usr/share/applications/com.quorvel.canvasbeat.desktop"));
        output.WriteLine($"desktop-file-validate: {desktop.stdout}{desktop.stderr}");
        Assert.True(desktop.code == 0, desktop.stdout + desktop.stderr);
        // Offline: the screenshot's address is not fetched.
        var metainfo = Run("appstreamcli", package.Folder, 60, "validate", "--no-net", "--pedantic",
            Installed("usr/share/metainfo/com.quorvel.canvasbeat.metainfo.xml"));
        output.WriteLine($"appstreamcli validate: {metainfo.stdout}{metainfo.stderr}");
        Assert.True(metainfo.code == 0, metainfo.stdout + metainfo.stderr);
    }

    // A library added to the game must have its licence in the copyright file before it ships.
    [SkippableFact]
    public void TheCopyrightFileNamesEveryPackageTheGameShips()
    {
        var copyright = File.ReadAllText(Installed("usr/share/doc/canvasbeat/copyright"));
        Assert.Empty(CopyrightFile.UnnamedPackages(copyright, File.ReadAllText(Installed("usr/lib/canvasbeat/canvasbeat.deps.json"))));
        // Every licence a Files paragraph names has its text in a License paragraph of its own.
        var paragraphs = copyright.Split("\n\n");
        var texts = paragraphs.Where(p => p.StartsWith("License: ")).Select(p => p.Split('\n')[0]["License: ".Length..].Trim()).ToHashSet();
        var used = paragraphs.Where(p => p.StartsWith("Files: "))
            .Select(p => Regex.Match(p, @"^License: (.*)$", RegexOptions.Multiline).Groups[1].Value)
            .SelectMany(l => l.Split([" and ", " or "], StringSplitOptions.TrimEntries)).ToHashSet();
        Assert.Contains("Expat", used);
        Assert.DoesNotContain(used, l => !texts.Contains(l));
    }

    private static string Gunzip(string path)
    {
        using var stream = new System.IO.Compression.GZipStream(File.OpenRead(path), System.IO.Compression.CompressionMode.Decompress);
        return new StreamReader(stream).ReadToEnd();
    }
}
