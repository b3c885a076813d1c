using Canvasbeat.Engine.Rendering;
using Canvasbeat.Game.Scenes;
using Canvasbeat.Game.Tests.Play;

namespace Canvasbeat.Game.Tests.Scenes;

public class GameSceneDrawingTests
{
    private sealed record Drawn((MeshDraw, string?)[] Meshes, TrailVertex[] Ribbons, ParticleDraw[] Particles);

    /// <summary>The game scene, headless, with drops in flight and the first missed ones splashing.</summary>
    private static Drawn Play()
    {
        using var s = new GameSceneFixture(new GameSceneOptions { Songs = [FixtureSongs.Evenly("Demo", 8, 1, 0.25f)], Seed = 3, SplashFolder = null });
        s.Start("Demo");
        s.StepSeconds(4.5);
        Assert.Empty(s.Host.Exceptions);
        var world = s.Host.Rendering.World;
        var ribbons = new List<TrailVertex>();
        foreach (var r in world.Ribbons) ribbons.AddRange(world.VerticesOf(r).ToArray());
        // Each run has its own texture objects: a mesh's texture is told by its name.
        var meshes = world.Meshes.ToArray().Select(m => (m with { Texture = null }, m.Texture?.name)).ToArray();
        return new Drawn(meshes, ribbons.ToArray(), world.Particles.ToArray());
    }

    [Fact]
    public void TwoRunsOfTheSameSongDrawTheSameDropsTrailsAndSplashes()
    {
        var first = Play();
        var second = Play();
        Assert.NotEmpty(first.Ribbons);
        Assert.NotEmpty(first.Particles);
        Assert.Equal(first.Meshes, second.Meshes);
        Assert.Equal(first.Ribbons, second.Ribbons);
        Assert.Equal(first.Particles, second.Particles);
    }

    [Fact]
    public void ThePaddlesTrailingGlowShowsOnlyWhileTheGameRuns()
    {
        using var s = new GameSceneFixture(new GameSceneOptions { Songs = [FixtureSongs.Evenly("Demo", 8, 1, 0.25f)], Seed = 3, SplashFolder = null }, triggers: true);
        var finger = new Autoplayer(s.Host.Input, s.Host.Screen, letPass: [3]);
        finger.Attach();
        var game = s.Play("Demo");
        finger.Press();
        s.StepWith(finger, 0.5);
        var glow = s.Find<PaddleGlow>().glow!;
        Assert.True(glow.enabled);

        // A miss stops the game; the glow, which follows on game time, would stand apart from the paddle.
        for (var i = 0; i < 600 && !game.IsDie(); i++) s.StepWith(finger, GameSceneFixture.Frame);
        Assert.True(game.IsDie());
        s.Step();
        Assert.Equal(0, Canvasbeat.Engine.Time.timeScale);
        Assert.False(glow.enabled);
    }
}
