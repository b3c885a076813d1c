/*
 * Plays a six-drop song to its finish and records when each stage of the ending first happens,
 * then checks their order and timing. The test's loop steers the finger, steps a frame and reads
 * the scheduler, drops, FinishShow and game state after it. Both cases play the same song; one
 * raises the progress bar's maximum so that the same catches earn fewer stars.
 */
using Canvasbeat.Engine;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Engine.Storage;
using Canvasbeat.Game.Scenes;
using Canvasbeat.Game.Tests.Play;
using Quorvel.Framework;

namespace Canvasbeat.Game.Tests.Scenes;

/// <summary>The end of a song: the camera eases in once the last drop has landed, the uncovered parts glow, three stars bring a shower; the finish keeps its time.</summary>
public sealed class FinishShowTests : IDisposable
{
    private readonly string m_data = Directory.CreateTempSubdirectory("canvasbeat-finish-").FullName;
    private readonly AppEnvironment m_environment;

    public FinishShowTests()
    {
        GameStateManager.die = GameStateManager.finish = false;
        var settings = new SettingsStore(Path.Combine(m_data, AppEnvironment.SettingsFileName), null);
        m_environment = new AppEnvironment(Engine.Platform.RuntimePlatform.LinuxPlayer, m_data, m_data, settings);
    }

    public void Dispose()
    {
        GameStateManager.die = GameStateManager.finish = false;
        Directory.Delete(m_data, true);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AfterTheLastDropTheCameraEasesInTheCanvasGlowsAndOnlyThreeStarsShower(bool fewerStars, bool showers)
    {
        var song = FixtureSongs.Make("Demo", Enumerable.Range(0, 6).Select(i => (1f + i * 0.5f, 1f)), [(0f, 6)], length: 30);
        using var s = new GameSceneFixture(new GameSceneOptions { Songs = [song], Seed = 4, SplashFolder = null }, triggers: true, environment: m_environment);
        (s.Host.Screen.width, s.Host.Screen.height) = (540, 960);
        var finger = new Autoplayer(s.Host.Input, s.Host.Screen);
        finger.Attach();
        var game = s.Play("Demo");
        finger.Press();
        var show = s.Find<FinishShow>();
        var camera = s.Find<Camera>();
        // Share of the screen's width that the picture covers, from projecting its left and right
        // edges; it grows as the camera comes closer.
        float PictureWidthOnScreen()
        {
            var c = s.Canvas.transform.position;
            var left = camera.WorldToScreenPoint(c - new System.Numerics.Vector3(PaintOnCanvas.CanvasWidth / 2, 0, 0));
            var right = camera.WorldToScreenPoint(c + new System.Numerics.Vector3(PaintOnCanvas.CanvasWidth / 2, 0, 0));
            return (right.X - left.X) / s.Host.Screen.width;
        }
        var widthBefore = PictureWidthOnScreen();
        // Null means not yet seen. Each is set once, so it keeps the time of the first frame on
        // which the event held.
        double? onsetsEnded = null, lastLanded = null, started = null, cameraIn = null, glowed = null, finished = null;
        var maxParticles = 0;
        // At most 1200 frames, or 20 s; the last onset at 3.5 s plus the 8 s ending fits well
        // inside.
        for (var i = 0; i < 20 * 60 && finished == null; i++)
        {
            finger.BeforeFrame();
            s.Step();
            var now = s.Host.TimeState.time;
            if (onsetsEnded == null && s.Scheduler.onsetsId >= song.onsets.count)
            {
                onsetsEnded = now;
                // A tenfold maximum makes the same score a tenth of the share, too little for
                // three stars.
                if (fewerStars) s.Find<ProgresBar>().Max *= 10;
            }
            // The drop list is also empty before the first launch, so it counts only once the
            // onsets have run out.
            if (onsetsEnded != null && lastLanded == null && s.Drops.Count == 0) lastLanded = now;
            if (started == null && show.Started) started = now;
            if (cameraIn == null && show.CameraProgress >= 1) cameraIn = now;
            if (show.glow!.enabled) glowed ??= now;
            // Keeps the peak, since the shower's particles may be gone again by the finish.
            maxParticles = Math.Max(maxParticles, show.shower!.particles.Count);
            if (game.IsFinish()) finished = now;
        }

        Assert.Empty(s.Host.Exceptions);
        Assert.NotNull(finished);
        // The finish keeps its 8 s after the onsets ran out; the whole show fits before it.
        Assert.Equal(8, finished!.Value - onsetsEnded!.Value, 1);
        Assert.NotNull(lastLanded);
        Assert.InRange(started!.Value, lastLanded!.Value - 1e-6, lastLanded.Value + 2 * GameSceneFixture.Frame);
        // A comparison with a null is false, so this also proves that the camera arrived and the
        // glow came on.
        Assert.True(cameraIn < finished && glowed < finished);
        Assert.Equal(showers, maxParticles > 0);
        // The camera came up until the picture fills most of the screen's width.
        Assert.InRange(PictureWidthOnScreen(), 0.8f, 0.95f);
        // Shows that the picture started below the range checked above, so the camera's move
        // brought it there.
        Assert.True(widthBefore < 0.8f);
    }

}
