/*
 * Starts Engine.CrashChild as a separate process on a settings file, kills it, then opens the file
 * here with a new SettingsStore. One test looks for known keys, the other kills at a random moment
 * while the child is saving. Each test keeps one file through its rounds, so a round begins with
 * what the last killed child left.
 */
using Canvasbeat.Engine.Logging;
using Canvasbeat.Engine.Storage;
using Canvasbeat.Tests.Shared;

namespace Canvasbeat.Engine.Tests.Storage;

/// <summary>A real process saves and is killed straight after; what it saved must be there.</summary>
public sealed class SettingsStoreCrashTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    [Fact]
    public async Task KeysSavedJustBeforeAKillSurvive()
    {
        var path = m_folder.File("settings.json");
        for (var round = 1; round <= 3; round++)
        {
            await CrashChild.RunUntilSavedAndKill("Engine.CrashChild", path, $"LEVEL_{round}={round}", $"round={round}");

            var log = new Log(console: TextWriter.Null);
            var store = new SettingsStore(path, log);
            Assert.Equal(round, store.GetInt("round"));
            // Keys from earlier rounds must survive too: round 3 checks LEVEL_1, LEVEL_2 and
            // LEVEL_3.
            for (var level = 1; level <= round; level++) Assert.Equal(level, store.GetInt($"LEVEL_{level}"));
            Assert.False(store.HasKey("unsaved"));
            Assert.Empty(log.Lines);
        }
    }

    [Fact]
    public async Task KillsInTheMiddleOfChangingAndSavingNeverLoseOrTearTheSettings()
    {
        var path = m_folder.File("settings.json");
        var random = new Random(9);
        var acknowledged = 0;
        for (var round = 0; round < 8; round++)
        {
            using var child = CrashChild.Start("Engine.CrashChild", path, "--churn");
            try
            {
                // Wait for the first save, then let it run on for a random moment before the kill (SIGKILL).
                var first = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
                Assert.StartsWith("saved ", first);
                await Task.Delay(random.Next(0, 150));
            }
            finally
            {
                // Being in finally, the kill also happens when the first read times out or its
                // assertion fails.
                if (!child.HasExited) child.Kill(entireProcessTree: true);
                child.WaitForExit(10_000);
            }
            var said = (await child.StandardOutput.ReadToEndAsync()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // The first line was consumed above, so the rest may be empty; the earlier bound then
            // stays.
            if (said.Length > 0 && said[^1].StartsWith("saved ")) acknowledged = int.Parse(said[^1][6..]);

            var log = new Log(console: TextWriter.Null);
            var store = new SettingsStore(path, log);
            var a = store.GetInt("a");
            Assert.Empty(log.Lines);
            // The value read may be higher than the last one reported, since the kill can fall
            // between a save and its message.
            Assert.True(a >= acknowledged, $"round {round}: saved {acknowledged} but read {a}");
            // The other keys follow from a, so a mix of two saves would show: a = 7 needs b = -7,
            // "pack07" and no "odd" key.
            Assert.Equal(-a, store.GetInt("b"));
            Assert.Equal($"pack{a:00}", store.GetString("skin"));
            Assert.Equal(a % 2 == 0, store.HasKey("odd"));
            Assert.Equal(["settings.json"], m_folder.Names().Where(n => !n.StartsWith("settings.json.tmp-")));
            acknowledged = a;
        }
    }
}
