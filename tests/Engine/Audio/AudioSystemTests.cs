/*
 * Follows a device through its life in the sound system: one Update a frame while in use, closed
 * when another replaces it or the host is disposed.
 */
using Canvasbeat.Engine.Audio;

namespace Canvasbeat.Engine.Tests.Audio;

public class AudioSystemTests
{
    [Fact]
    public void TheDeviceIsFedEveryFrameAndClosedWhenReplacedOrWhenTheGameEnds()
    {
        // Declared without using, because disposing the host is itself a step of the test.
        var host = TestHost.Create();
        var first = new StepDevice(() => host.TimeState.unscaledTime);
        host.Audio.UseBackend(first);
        host.Step(3);
        Assert.Equal(3, first.updates);
        host.Audio.UseBackend(first); // the same device again stays open
        Assert.False(first.disposed);

        var second = new StepDevice(() => host.TimeState.unscaledTime);
        host.Audio.UseBackend(second);
        Assert.True(first.disposed);
        host.Step();
        // Still 3 after a fourth frame: the replaced device is no longer fed.
        Assert.Equal(3, first.updates);
        Assert.Equal(1, second.updates);
        Assert.True(host.Audio.HasDevice);
        host.Dispose();
        Assert.True(second.disposed);
    }
}
