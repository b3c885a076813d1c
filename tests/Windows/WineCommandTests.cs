/*
 * Drives the published canvasbeat.exe through the shared Wine host and checks its exit code, what
 * it prints and the files it leaves. Each test skips first when Wine is missing, because
 * WineHost.Shared would throw then. Paths handed to the program go through WindowsPath, while the
 * assertions look at the same files by their Linux paths. NewFolder gives a uniquely named folder
 * per call, so the tests that use one do not meet each other's data.
 */
using System.Text.Json;

namespace Canvasbeat.Windows.Tests;

/// <summary>The command line of the Windows build under Wine, as a new player would try it.</summary>
public sealed class WineCommandTests
{
    private static readonly string s_tone = Path.Combine(AppContext.BaseDirectory, "Fixtures", "tone.ogg");

    [SkippableFact]
    public void HelpAndTheBuiltInSongsAreShown()
    {
        Skip.If(WineHost.Unavailable != null, WineHost.Unavailable);
        var wine = WineHost.Shared;
        var help = wine.Run(["--help"]);
        Assert.True(help.ExitCode == 0, help.ToString());
        Assert.Contains("canvasbeat simulate", help.StdOut);
        Assert.Contains(@"%APPDATA%\Canvasbeat", help.StdOut);

        var songs = wine.Run(["songs", "--data-dir", WineHost.WindowsPath(wine.NewFolder("songs"))]);
        Assert.True(songs.ExitCode == 0, songs.ToString());
        foreach (var title in new[] { "Tundrel", "Mirefall", "Cobalt Steps", "Lanternwake", "Saffron Drift", "Ninefold" })
            Assert.Contains(title, songs.StdOut);
    }

    [SkippableFact]
    public void ASimulatedAutoplayRunCatchesEveryDropWithItsDataInAppData()
    {
        Skip.If(WineHost.Unavailable != null, WineHost.Unavailable);
        var wine = WineHost.Shared;
        // Without --data-dir: the data goes where Windows keeps an application's roaming data.
        var run = wine.Run(["simulate", "Tundrel", "--autoplay", "--json"]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(Directory.Exists(Path.Combine(wine.AppData, "Canvasbeat")), run.ToString());
        // Only the last line of stdout is parsed, so other lines may come before the JSON. Trim
        // drops the closing line break, without which the last piece of the split would be empty.
        var result = JsonDocument.Parse(run.StdOut.Trim().Split('\n')[^1]).RootElement;
        // The floor of 100 gives the next check its meaning: a run without drops would pass it
        // with 0 hits for 0 drops.
        Assert.True(result.GetProperty("drops").GetInt32() > 100, run.StdOut);
        Assert.Equal(result.GetProperty("drops").GetInt32(), result.GetProperty("hits").GetInt32());
        Assert.True(result.GetProperty("finished").GetBoolean(), run.StdOut);
    }

    [SkippableFact]
    public void AnalyzeWritesTheSameTracksAsTheLinuxBuildAndReplacesThemOnASecondRun()
    {
        Skip.If(WineHost.Unavailable != null, WineHost.Unavailable);
        var wine = WineHost.Shared;
        var folder = wine.NewFolder("analyze");
        var audio = Path.Combine(folder, "cobalt.qoa");
        File.Copy(Path.Combine(wine.Build, "assets", "songs", "cobalt-steps", "audio.qoa"), audio);
        var linux = Path.Combine(folder, "linux.json");
        var (code, output) = LinuxBuild.Run("analyze", audio, "-o", linux);
        Assert.True(code == 0, output);

        var windows = Path.Combine(folder, "windows.json");
        // The second run replaces the first's file: the step Windows refuses while the new file is still open.
        for (var run = 0; run < 2; run++)
        {
            // Run also fails the test when the output says a file is being used by another
            // process, even if the exit code is 0.
            var analyze = wine.Run(["analyze", WineHost.WindowsPath(audio), "-o", WineHost.WindowsPath(windows)]);
            Assert.True(analyze.ExitCode == 0, analyze.ToString());
        }
        // Compared byte for byte, so a different line ending or number format fails just as a
        // different track does.
        Assert.Equal(File.ReadAllBytes(linux), File.ReadAllBytes(windows));
        // The whole folder is listed, so a temporary file left behind by either build would fail
        // here.
        Assert.Equal(["cobalt.qoa", "linux.json", "windows.json"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
    }

    [SkippableFact]
    public void AnImportIntoAFreshDataFolderIsListedBySongs()
    {
        Skip.If(WineHost.Unavailable != null, WineHost.Unavailable);
        var wine = WineHost.Shared;
        // Only the parent folder exists at this point; the import has to create "data" itself.
        var folder = Path.Combine(wine.NewFolder("import"), "data");
        var data = WineHost.WindowsPath(folder);
        // A title Windows could not take as a folder name as it stands.
        var import = wine.Run(["import", WineHost.WindowsPath(s_tone), "--name", "Con: \"A|B\"?", "--data-dir", data]);
        Assert.True(import.ExitCode == 0, import.ToString());
        var songs = wine.Run(["songs", "--data-dir", data]);
        Assert.True(songs.ExitCode == 0, songs.ToString());
        Assert.Contains("imported  Con: \"A|B\"?", songs.StdOut);
        // The listing keeps the title as typed, while its folder is expected in lower case with
        // the space as a hyphen and the characters : " | ? gone. Comparing the full list also
        // shows that one import made one folder.
        Assert.Equal(["con-ab"], Directory.GetDirectories(Path.Combine(folder, "songs")).Select(Path.GetFileName));
    }
}
