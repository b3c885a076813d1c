using Canvasbeat.Desktop.Window;

namespace Canvasbeat.Desktop.Tests.Window;

public class FramePacerTests
{
    private const double Period = 1.0 / 60;

    [Fact]
    public void TheSwapHoldRisesAtOnceToASlowerFrameEasesDownSlowlyAndStaysWithinHalfAFrame()
    {
        var hold = 0.0;
        hold = FramePacer.NextHold(hold, 0.004, Period);
        Assert.Equal(0.004 + FramePacer.HoldMargin, hold, 9);
        // A quicker frame lowers it only a little: a frame that follows a slow one is not shown early.
        hold = FramePacer.NextHold(hold, 0.003, Period);
        Assert.Equal(0.004 + FramePacer.HoldMargin - FramePacer.HoldEase, hold, 9);
        hold = FramePacer.NextHold(hold, 0.006, Period);
        Assert.Equal(0.006 + FramePacer.HoldMargin, hold, 9);
        // A stall does not hold the frames after it for longer than half a frame.
        hold = FramePacer.NextHold(hold, 0.030, Period);
        Assert.Equal(Period / 2, hold, 9);
        // Back to quick frames: some four seconds later the hold is back above them.
        var frames = 0;
        while (hold > 0.003 + FramePacer.HoldMargin + 1e-9)
        {
            hold = FramePacer.NextHold(hold, 0.003, Period);
            frames++;
        }
        Assert.InRange(frames, 250, 252);
        Assert.Equal(0.003 + FramePacer.HoldMargin, hold, 9);
    }
}
