using System.Numerics;
using BenchmarkDotNet.Attributes;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Engine.Timing;
using Canvasbeat.Game.Scenes;

namespace Canvasbeat.Bench;

/// <summary>The canvas cover of the game scene (260 x 168): one 64 x 64 splash, and a whole clear.</summary>
[MemoryDiagnoser]
public class CanvasBenchmarks
{
    private GameHost m_host = null!;
    private PaintOnCanvas m_canvas = null!;
    private int m_next;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new GameHost(new SteppedClock());
        var go = new GameObject("Canvas");
        go.SetActive(false);
        var cover = go.CreateChild("Cover").AddComponent<MeshRenderer>();
        m_canvas = go.AddComponent<PaintOnCanvas>();
        m_canvas.rawImage = cover;
        m_canvas.random = new Random(1);
        var shapes = SplashShapes.Load(RepositoryFolder("assets/splashes"), m_host.Log);
        m_canvas.splashTexturesSmaller = shapes.Length >= 4 ? shapes : throw new InvalidOperationException("No splash shapes found.");
        go.SetActive(true);
    }

    /// <summary>A whole splash inside the cover: shape choice, mirroring, the pixel loop and one upload mark.</summary>
    [Benchmark]
    public void StampSplash()
    {
        // Points of the paint grid well inside the cover, so every pixel of the shape is visited.
        var i = m_next++ % 6;
        m_canvas.DrawTheImageOfTargetTextureAndAtTargetPosition(new Vector2(40 + i * 36, 40 + (i % 3) * 40));
    }

    [Benchmark]
    public void ClearCover() => m_canvas.ClearTheCanvas();

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    internal static string RepositoryFolder(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (Directory.Exists(candidate)) return candidate;
        }
        return Path.GetFullPath(relative);
    }
}
