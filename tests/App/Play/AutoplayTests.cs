/*
 * Starts the game as a separate headless process and judges it by its exit code, its error output
 * and the settings, events and log it leaves in the data folder. xUnit makes a new instance for
 * each test case, so each run begins with an empty temporary folder, which Dispose deletes.
 */
using System.Text.Json;

namespace Canvasbeat.App.Tests.Play;

/// <summary>The game playing itself through its screens, headless, as a process.</summary>
public sealed class AutoplayTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("canvasbeat-autoplay").FullName;

    public void Dispose() => Directory.Delete(m_folder, true);

    [Fact]
    public void TwoSongsPlayedHeadlessLeaveTheirStarsAndEngagementEvents()
    {
        var data = Path.Combine(m_folder, "data");
        var run = CanvasbeatProcess.Run(["--autoplay", "--songs", "2", "--headless", "--data-dir", data], new Dictionary<string, string?> { ["DISPLAY"] = null });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
        Assert.DoesNotContain(run.ErrLines, l => l.StartsWith("[error]"));
        var settings = File.ReadAllText(Path.Combine(data, Canvasbeat.Engine.AppEnvironment.SettingsFileName));
        // The JSON begins after the file's first line, so that line is cut off. Without a newline
        // IndexOf gives -1 and the slice starts at 0, taking the whole text.
        var ints = JsonDocument.Parse(settings[(settings.IndexOf('\n') + 1)..]).RootElement.GetProperty("ints");
        Assert.True(ints.GetProperty("LEVEL_1").GetInt32() > 0, settings);
        Assert.True(ints.GetProperty("LEVEL_2").GetInt32() > 0, settings);

        var events = File.ReadAllLines(Path.Combine(data, "analytics", "events.jsonl"));
        // Each event must stand on the same line as its song, six pairs in all, so a click on one
        // song and a result of the other cannot pass together. The quotes keep song_ap from
        // matching a longer name.
        foreach (var song in new[] { "Tundrel", "Mirefall" })
            foreach (var name in new[] { "song_click", "song_ap", "song_result" })
                Assert.Contains(events, l => l.Contains($"\"{name}\"") && l.Contains($"\"{song}\""));
    }

    [Fact]
    public void SongsWithoutAutoplayIsRefusedInOneLine()
    {
        var run = CanvasbeatProcess.Run(["--songs", "2", "--headless", "--data-dir", Path.Combine(m_folder, "d")]);
        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains(run.ErrLines, l => l.Contains("--songs counts the runs of --autoplay"));
    }

    [Theory]
    [InlineData("Mirefall", null)]
    [InlineData("mirefall", null)]
    [InlineData("No Such Song", "[error] No song titled \"No Such Song\"; the songs are: Tundrel, Mirefall, Cobalt Steps")]
    public void ASongNamedOnTheCommandLineStartsAtOnceThroughThePlayState(string title, string? error)
    {
        var data = Path.Combine(m_folder, "data");
        // Half a second: before a first launch's own start of the first song.
        var run = CanvasbeatProcess.Run(["--song", title, "--headless", "--frames", "30", "--data-dir", data], new Dictionary<string, string?> { ["DISPLAY"] = null });

        // A title that names no song is a usage error.
        Assert.True(run.ExitCode == (error == null ? 0 : 2), $"exit {run.ExitCode}: {run.StdErr}");
        // Read before the cases part, so a refused title must leave a log too: a missing file
        // throws here.
        var log = File.ReadAllText(Path.Combine(data, "logs", "last.log"));
        if (error != null)
        {
            Assert.Contains(run.ErrLines, l => l.StartsWith(error));
            Assert.DoesNotContain("LOADING SCENE: Game", log);
            return;
        }
        Assert.Contains("LOADING SCENE: Game", log);
        // Exactly one start is allowed, so a second song starting by itself would fail. The event
        // carries the title as the song spells it, also when "mirefall" was typed.
        var ap = Assert.Single(File.ReadAllLines(Path.Combine(data, "analytics", "events.jsonl")), l => l.Contains("\"song_ap\""));
        Assert.Contains("\"Mirefall\"", ap);
    }
}
