/*
 * Checks which level Development.Log writes for each LogType and that the log can be switched off.
 * Lines are read from the KitWorld log, so the world has to exist before the first call.
 */
using Canvasbeat.Engine.Logging;
using Quorvel.Tessaro.Core;

namespace Canvasbeat.Game.Tests.Services.Core;

public sealed class DevelopmentTests
{
    /// <summary>
    /// The undefined value 42 ends as an error, so a message of an unknown type is still written.
    /// </summary>
    [Theory]
    [InlineData(LogType.Log, LogLevel.Info)]
    [InlineData(LogType.Warning, LogLevel.Warning)]
    [InlineData(LogType.Error, LogLevel.Error)]
    [InlineData(LogType.Exception, LogLevel.Error)]
    [InlineData((LogType)42, LogLevel.Error)]
    public void EachLogTypeWritesItsLevel(LogType type, LogLevel level)
    {
        using var world = new KitWorld();
        Development.Log("hello", type);
        Assert.Equal([new LogLine(level, "hello")], world.Log.Lines);
    }

    [Fact]
    public void AssertsAndASwitchedOffLogWriteNothing()
    {
        using var world = new KitWorld();
        // Logged while the switch is still on, so the type alone keeps it out of the log.
        Development.Log("assert", LogType.Assert);
        try
        {
            // The environment of the test is not a development build, so switching off holds.
            Development.SetActiveLog(false);
            Development.Log("off", LogType.Error);
            Assert.False(Development.isActiveLog);
        }
        finally
        {
            // The switch is static: left off after a failed assertion, it would silence later
            // tests.
            Development.SetActiveLog(true);
        }
        Assert.True(Development.isActiveLog);
        Assert.Empty(world.Log.Lines);
    }
}
