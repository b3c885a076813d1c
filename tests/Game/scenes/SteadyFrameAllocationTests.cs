using Canvasbeat.Engine;
using Canvasbeat.Engine.Scenes;
using Canvasbeat.Engine.Timing;
using Canvasbeat.Engine.UI;
using Canvasbeat.Game.Play;
using Canvasbeat.Game.Scenes;
using Canvasbeat.Game.Songs;
using Canvasbeat.Testing;
using Quorvel.Framework;

namespace Canvasbeat.Game.Tests.Scenes;

/// <summary>
/// A run of a built-in song as the window plays it: the finger swinging the paddle, the world's draw list
/// and every scene's widgets built each frame. A frame in which nothing is made (no onset taken, no drop
/// launched, at the line, caught or landed, no shapes starting to touch, no tween or object made, no widget drawn
/// differently) allocates nothing.
/// </summary>
public sealed class SteadyFrameAllocationTests
{
    private const double Frame = 1.0 / 60;

    [Fact]
    public void QuietFramesOfARunAllocateNothing()
    {
        PaintOnCanvas.splashId = 0;
        using var host = new GameHost(new SteppedClock());
        host.Services.Add(new SongLibrary(RepoAssets.Folder, null, host.Log));
        GameScene.Register(host.Scenes.Registry, new GameSceneOptions { SplashFolder = GameSceneOptions.ForFolders(RepoAssets.Folder).SplashFolder, Seed = 1 });
        host.Scenes.LoadSceneAsync(GameScene.Name, LoadSceneMode.Single);
        host.Step(1, Frame);
        var music = EngineObject.FindObjectOfType<MusicManager>()!;
        var spawner = EngineObject.FindObjectOfType<PaintingDropsSpawner>()!;
        var scheduler = EngineObject.FindObjectOfType<RhytmizationManager>()!;
        var state = EngineObject.FindObjectOfType<GameStateManager>()!;
        var finger = new Autoplayer(host.Input, host.Screen);
        Assert.True(finger.Attach());
        var hits = 0;
        EngineObject.FindObjectOfType<GetPaletteColision>()!.DropTaken += _ => hits++;
        var atLine = 0;
        EngineObject.FindObjectOfType<PaddleLineWatcher>()!.DropReachedPaddleLine += _ => atLine++;
        music.UpdateSongDatas(music.songDatas[0]);
        music.StartMusic();
        host.Step(1, Frame);
        EngineObject.FindObjectOfType<TutManager>()!.HideTut();
        finger.Press();
        var ui = UiSystem.Of(host);
        var drawn = new List<UiDrawCommand>();
        var last = new List<UiDrawCommand>();

        long quiet = 0, quietBytes = 0;
        var allocating = new List<string>();
        for (var frame = 0; state.finishCalls == 0; frame++)
        {
            Assert.True(frame < 120 * 60, "the run did not finish");
            var onsets = scheduler.onsetsId;
            var spawned = spawner.numberOfSpawnedPaints;
            var caught = hits;
            var reached = atLine;
            var contacts = host.Physics.ContactsBegun;
            var splashes = PaintOnCanvas.splashId;
            var tweens = host.Tweens.MadeCount;
            var behaviours = host.Lifecycle.BehaviourCount;
            var before = GC.GetAllocatedBytesForCurrentThread();
            finger.BeforeFrame();
            host.Step(1, Frame);
            _ = host.Rendering.World.View;
            drawn.Clear();
            var scenes = host.Scenes.Loaded;
            for (var i = 0; i < scenes.Count; i++) drawn.AddRange(ui.BuildDrawList(scenes[i]).Commands);
            drawn.AddRange(UiOverlays.BuildDrawList(host).Commands);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            // The first seconds settle the lists' sizes, and the finish after the last onset is a show of its own;
            // a widget drawn anew (a count, the progress) says so with a new command.
            var sameWidgets = drawn.Count == last.Count && drawn.Zip(last).All(p => ReferenceEquals(p.First, p.Second));
            (last, drawn) = (drawn, last);
            if (frame < 600 || scheduler.onsetsId >= scheduler.GetSongDateLenght() || !sameWidgets || onsets != scheduler.onsetsId || spawned != spawner.numberOfSpawnedPaints || caught != hits || reached != atLine || contacts != host.Physics.ContactsBegun ||
                splashes != PaintOnCanvas.splashId || tweens != host.Tweens.MadeCount || behaviours != host.Lifecycle.BehaviourCount) continue;
            quiet++;
            quietBytes += bytes;
            if (bytes > 0 && allocating.Count < 10) allocating.Add($"frame {frame}: {bytes} B");
        }

        Assert.True(hits > 100, $"only {hits} drops caught");
        Assert.True(quiet > 200, $"only {quiet} quiet frames");
        Assert.True(quietBytes == 0, $"{quietBytes} B over {quiet} quiet frames; {string.Join(", ", allocating)}");
    }
}
