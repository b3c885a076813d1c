/*
 * Builds a PaintOnCanvas with its cover, picture, splash shapes and a seeded random source inside
 * its own GameHost, and reads the painted cover back. The host is made by a property initializer
 * and so exists before the constructor creates the first game object.
 */
using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Engine.Timing;

namespace Canvasbeat.Game.Tests.Play;

/// <summary>A canvas painter on its own, with a cover and picture of chosen sizes.</summary>
internal sealed class CanvasHost : IDisposable
{
    public GameHost Host { get; } = new(new SteppedClock());
    public PaintOnCanvas Canvas { get; }
    public MeshRenderer Cover { get; }
    public MeshRenderer Picture { get; }

    public CanvasHost(int width = 280, int height = 168, Vector3? position = null, int seed = 3, params Texture2D[] shapes)
    {
        var go = new GameObject("Canvas");
        // Kept inactive while the fields are filled, so that the painter's start-up code runs at
        // SetActive(true) with everything set.
        go.SetActive(false);
        go.transform.position = position ?? Vector3.Zero;
        Cover = go.CreateChild("Cover").AddComponent<MeshRenderer>();
        Picture = go.CreateChild("Picture").AddComponent<MeshRenderer>();
        // The picture is twice the cover's size in each direction.
        Picture.material.mainTexture = FixtureSongs.CodedPicture(width * 2, height * 2);
        Canvas = go.AddComponent<PaintOnCanvas>();
        Canvas.coverWidth = width;
        Canvas.coverHeight = height;
        Canvas.rawImage = Cover;
        Canvas.imageSource = Picture;
        Canvas.random = new Random(seed);
        Canvas.splashTexturesSmaller = shapes.Length > 0 ? shapes : [Solid(8, 8)];
        go.SetActive(true);
    }

    public static Texture2D Solid(int w, int h, byte alpha = 255)
    {
        var t = new Texture2D(w, h);
        t.Fill(new Color32(255, 255, 255, alpha));
        return t;
    }

    public Color32[] CoverPixels => Canvas.coverTexture!.pixels;
    /// <summary>
    /// Only an alpha of exactly 0 counts as a hole; a half-transparent pixel does not.
    /// </summary>
    public bool IsHole(int x, int y) => Canvas.coverTexture!.GetPixel32(x, y).a == 0;
    public int Holes => CoverPixels.Count(p => p.a == 0);

    public void Dispose() => Host.Dispose();
}
