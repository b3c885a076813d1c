using Canvasbeat.Engine;
using Canvasbeat.Engine.Timing;
using Canvasbeat.Game.Scenes;
using Canvasbeat.Game.Tests.Scenes;

namespace Canvasbeat.Game.Tests.Play;

/// <summary>The paddle driven through the scene's touch field, as a finger would.</summary>
public class PaddleTests
{
    [Fact]
    public void ADragMovesTheClipTimeFromWhereTheLastLeftItAndTheStoredTimeIsClamped()
    {
        using var s = GameSceneFixture.WithSongs(FixtureSongs.Evenly("Quiet", 0, 0, 1));
        var paddle = s.Find<PaddleController>();
        paddle.paddleSpeed = 1;
        var input = s.Host.Input;
        var w = s.Host.Screen.width;
        Assert.Equal(0.5f, paddle.time);

        input.PressPointer(new(100, 500));
        s.Step();
        input.MovePointer(new(100 + w / 2f, 520));
        s.Step();
        input.ReleasePointer(new(100 + w / 2f, 520));
        s.Step();
        Assert.Equal((1f, 1f), (paddle.time, paddle.savedLastTime));
        Assert.Equal(GameSceneLayout.PaddleRight, paddle.transform.position.X, 4);

        // From 1.0 a further 0.7 screen widths: the clip is sampled at 1.7, the stored time stops at 1.5.
        input.PressPointer(new(0, 500));
        s.Step();
        input.MovePointer(new(0.7f * w, 500));
        s.Step();
        Assert.Equal(1.5f, paddle.time, 4);
        input.ReleasePointer(new(0.7f * w, 500));
        s.Step();
        Assert.Equal(1.5f, paddle.savedLastTime, 4);
        // Beyond the clip's ends the paddle holds there.
        Assert.Equal(GameSceneLayout.PaddleRight, paddle.transform.position.X, 4);
        Assert.Empty(s.Host.Exceptions);
    }
}
