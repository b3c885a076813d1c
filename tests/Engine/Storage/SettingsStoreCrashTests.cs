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
            for (var level = 1; level <= round; level++) Assert.Equal(level, store.GetInt($"LEVEL_{level}"));
            Assert.False(store.HasKey("unsaved"));
            Assert.Empty(log.Lines);
        }
    }
}
