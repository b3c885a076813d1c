/*
 * Composes the game in this process, without running it, once for each first screen. An audio
 * offset is saved to the settings before Compose is called, and the host is then asked for the
 * latency and services it ended up with.
 */
using Canvasbeat.Engine;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Engine.Platform;
using Canvasbeat.Engine.Timing;
using Canvasbeat.Game.Data;
using Quorvel.Framework;

namespace Canvasbeat.App.Tests;

/// <summary>Every way into the game is composed alike: the player's saved settings hold for each.</summary>
public sealed class GameCompositionTests : IDisposable
{
    private readonly string m_data = Directory.CreateTempSubdirectory("canvasbeat-compose-").FullName;

    public void Dispose() => Directory.Delete(m_data, true);

    [Theory]
    [InlineData(FirstScreen.Home)]
    [InlineData(FirstScreen.Calibration)]
    [InlineData(FirstScreen.Game)]
    public void EveryStartHearsTheSavedAudioOffsetAndHoldsItsOwnServices(FirstScreen start)
    {
        var log = new Log(null, TextWriter.Null);
        var environment = AppEnvironment.Open(RuntimePlatform.LinuxPlayer, m_data, AssetsFolder.Find(), log);
        AudioOffsetSetting.Save(environment.Settings, 120);
        using var host = new GameHost(new SteppedClock(), log);

        var game = GameComposition.Compose(host, environment, new LaunchOptions { Start = start, Headless = true });

        // The setting is saved as 120 and the host holds seconds, so 0.12 is expected, compared to
        // six decimals.
        Assert.Equal(0.12, host.Audio.OutputLatency, 6);
        // It must be the very instance passed in, not a second environment opened on the same
        // folder.
        Assert.Same(environment, host.Services.Get<AppEnvironment>());
        Assert.NotNull(host.Services.Get<Canvasbeat.Game.Sdk.BackendSdk>());
        // Home is the default arm here: it starts at the scene named Boot.
        Assert.Equal(start switch { FirstScreen.Calibration => "Calibration", FirstScreen.Game => "Game", _ => "Boot" }, game.FirstScene);
    }
}
