/*
 * Runs `play` in a separate process and looks in its error output for the line that tells the
 * difficulty, its strength threshold and whether debug keys are on. The difficulty travels through
 * the settings file, written before the process starts, and the debug keys through the command
 * line.
 */
using Canvasbeat.Engine;
using Canvasbeat.Engine.Storage;
using Canvasbeat.Game.Data;
using Quorvel.Framework;

namespace Canvasbeat.App.Tests.Play;

/// <summary>The stored difficulty and --debug reach the game scene that `play` builds for a run.</summary>
public sealed class DifficultyLaunchTests : IDisposable
{
    private readonly string m_data = Directory.CreateTempSubdirectory("canvasbeat-difficulty").FullName;

    public void Dispose() => Directory.Delete(m_data, true);

    [Theory]
    [InlineData(null, false, "Difficulty Normal: strength threshold 0.5\n")]
    [InlineData(Difficulty.Hard, true, "Difficulty Hard: strength threshold 0.3; debug keys on")]
    [InlineData(Difficulty.Easy, false, "Difficulty Easy: strength threshold 0.9\n")]
    public void ARunIsBuiltWithTheStoredDifficultyAndTheDebugKeysAsked(Difficulty? stored, bool debug, string logged)
    {
        // With null no settings file is written, so that case checks the default, Normal.
        if (stored is { } difficulty)
        {
            var settings = new SettingsStore(Path.Combine(m_data, AppEnvironment.SettingsFileName), null);
            DifficultySetting.Save(settings, difficulty);
        }
        string[] args = ["play", "--song", "Tundrel", "--headless", "--frames", "30", "--data-dir", m_data];
        var run = CanvasbeatProcess.Run(debug ? [.. args, "--debug"] : args);
        Assert.True(run.ExitCode == 0, run.StdErr);
        // The lines without debug end in a newline, so a trailing "; debug keys on" would fail
        // them. Carriage returns are dropped to let that newline match on Windows too.
        Assert.Contains(logged, run.StdErr.Replace("\r", ""));
    }
}
