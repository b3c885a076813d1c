namespace Canvasbeat.App.Tests.Package;

/// <summary>
/// The release a player installs: tools/package builds it once, the .deb is unpacked into a scratch root
/// with dpkg -x, and the game runs from there, away from the source tree, finding its own assets and natives.
/// </summary>
public sealed class PackageTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("canvasbeat-package").FullName;

    public void Dispose() => Directory.Delete(m_folder, true);

    private (int code, string stdout, string stderr) Run(string file, string workingFolder, int timeoutSeconds, params string[] args) =>
        PackageTool.Run(file, workingFolder, timeoutSeconds, new Dictionary<string, string> { ["CANVASBEAT_DATA"] = Path.Combine(m_folder, "data") }, args);

    [SkippableFact]
    public void TheDebInstallsAGameThatFindsItsSongsAndNativesAndRuns()
    {
        Skip.IfNot(PackageTool.OnPath("dpkg-deb") && PackageTool.OnPath("dpkg"), "dpkg-deb is missing: the .deb cannot be built or unpacked here.");
        var out_ = Path.Combine(m_folder, "out");
        var build = Run(PackageTool.Script, PackageTool.RepoRoot(), 600, "-o", out_, "--version", "0.0.1");
        Assert.True(build.code == 0, $"tools/package failed: {build.stderr}");
        var deb = Path.Combine(out_, "canvasbeat_0.0.1_amd64.deb");
        Assert.True(File.Exists(deb) && File.Exists(Path.Combine(out_, "canvasbeat-0.0.1-linux-x64.tar.gz")), build.stdout);

        var scratch = Path.Combine(m_folder, "root");
        Assert.Equal(0, Run("dpkg", m_folder, 120, "-x", deb, scratch).code);
        var fields = Run("dpkg-deb", m_folder, 60, "-f", deb, "Package", "Architecture").stdout;
        Assert.Contains("Package: canvasbeat", fields);
        Assert.Contains("Architecture: amd64", fields);
        Assert.Contains("Exec=/usr/games/canvasbeat\n", File.ReadAllText(Path.Combine(scratch, "usr/share/applications/canvasbeat.desktop")));
        Assert.True(File.Exists(Path.Combine(scratch, "usr/share/icons/hicolor/256x256/apps/canvasbeat.png")));

        var game = Path.Combine(scratch, "usr", "games", "canvasbeat");
        var elsewhere = Directory.CreateDirectory(Path.Combine(m_folder, "home")).FullName;
        var songs = Run(game, elsewhere, 60, "songs");
        Assert.True(songs.code == 0, songs.stderr);
        Assert.Contains("Tundrel", songs.stdout);

        // The game opens on the home screen; a song named on the command line is played at once.
        var headless = Run(game, elsewhere, 120, "play", "--song", "Tundrel", "--headless", "--frames", "60");
        Assert.True(headless.code == 0, headless.stderr);
        Assert.Contains("Game scene carries 6 song(s)", headless.stderr);
        Assert.Contains("Plovex: GAME START", headless.stderr);

        // SkiaSharp's native library, from the package: the analysis plot is drawn with it.
        var plot = Path.Combine(m_folder, "plot.png");
        var song = Path.Combine(scratch, "usr/lib/canvasbeat/assets/songs/tundrel/audio.qoa");
        var analyze = Run(game, elsewhere, 180, "analyze", song, "-o", Path.Combine(m_folder, "tracks.json"), "--plot", plot);
        Assert.True(analyze.code == 0, analyze.stderr);
        Assert.True(new FileInfo(plot).Length > 1000);

        // raylib's, from the package: a window with a screenshot, where there is a screen.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            var shot = Path.Combine(m_folder, "shot.png");
            var window = Run(game, elsewhere, 120, "--frames", "5", "--screenshot", shot);
            Assert.True(window.code == 0, window.stderr);
            Assert.True(File.Exists(shot));
        }
    }
}
