using System.Diagnostics;
using Canvasbeat.Engine.Storage;

namespace Canvasbeat.Windows.Tests;

/// <summary>What the Windows build keeps between launches: stars and settings, also when it is killed.</summary>
public sealed class WineProgressTests
{
    private static SettingsStore Settings(string data) => new(Path.Combine(data, "settings.json"), null);

    [SkippableFact]
    public void StarsOfAnAutoplayRunAreStoredAndTheNextLaunchReadsThem()
    {
        Skip.If(WineHost.Unavailable != null, WineHost.Unavailable);
        var wine = WineHost.Shared;
        var data = Path.Combine(wine.NewFolder("stars"), "data");
        var first = wine.Run(["--autoplay", "--songs", "1", "--headless", "--data-dir", WineHost.WindowsPath(data)]);
        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.DoesNotContain("[error]", first.StdErr);
        Assert.Equal(3, Settings(data).GetInt("LEVEL_1"));

        // The second launch starts from what the first saved: its sessions count on, the stars stay.
        var second = wine.Run(["--headless", "--frames", "30", "--data-dir", WineHost.WindowsPath(data)]);
        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.DoesNotContain("[error]", second.StdErr);
        Assert.DoesNotContain("damaged", second.StdErr);
        var settings = Settings(data);
        Assert.Equal(3, settings.GetInt("LEVEL_1"));
        Assert.Equal(2, settings.GetInt("zeph_open_session"));
    }

    [SkippableFact]
    public void AKillInTheMiddleOfARunLeavesTheSettingsWholeAndTheNextLaunchTidiesUp()
    {
        Skip.If(WineHost.Unavailable != null, WineHost.Unavailable);
        var wine = WineHost.Shared;
        var data = Path.Combine(wine.NewFolder("kill"), "data");
        var killed = wine.Run(["--autoplay", "--songs", "3", "--headless", "--data-dir", WineHost.WindowsPath(data)], whileRunning: process =>
        {
            // Killed as the second run starts, after the first run's saves and among the second's.
            var deadline = Stopwatch.StartNew();
            var settings = Path.Combine(data, "settings.json");
            while (deadline.Elapsed < TimeSpan.FromSeconds(60) && !(File.Exists(settings) && Settings(data).GetInt("LEVEL_1") > 0))
                Thread.Sleep(20);
            Thread.Sleep(150);
            process.Kill();
        });
        Assert.NotEqual(0, killed.ExitCode);
        Assert.Equal(3, Settings(data).GetInt("LEVEL_1"));

        var again = wine.Run(["--headless", "--frames", "30", "--data-dir", WineHost.WindowsPath(data)]);
        Assert.True(again.ExitCode == 0, again.ToString());
        Assert.DoesNotContain("already running", again.StdErr);
        Assert.DoesNotContain("damaged", again.StdErr);
        Assert.Equal(3, Settings(data).GetInt("LEVEL_1"));
        // No temporary of the killed run, nothing set aside as damaged.
        Assert.Equal(["settings.json"], Directory.GetFiles(data, "settings.json*").Select(Path.GetFileName));
    }
}
