/*
 * Keeps a raylib texture for each engine texture in use by giving TextureCache the upload, update
 * and unload callbacks. Get uploads or refreshes on demand, EndFrame must follow each drawn frame
 * so idle copies age out, and Dispose unloads the rest.
 */
using Raylib_cs;
using EngineTexture = Canvasbeat.Engine.Rendering.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Canvasbeat.Desktop.Drawing;

/// <summary>Uploads engine textures to raylib. Rows go up as stored, so texture coordinate v = 0 is row 0, the bottom.</summary>
public sealed unsafe class GpuTextures : IDisposable
{
    private readonly TextureCache<RlTexture> m_cache = new(Upload, Update, Raylib.UnloadTexture);

    public RlTexture Get(EngineTexture texture) => m_cache.Get(texture);

    public void EndFrame() => m_cache.EndFrame();

    private static RlTexture Upload(EngineTexture source)
    {
        fixed (Canvasbeat.Engine.Rendering.Color32* p = source.pixels)
        {
            var image = new Image { Data = p, Width = source.width, Height = source.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
    }

    private static void Update(RlTexture tex, EngineTexture source)
    {
        // UpdateTexture takes width, height and format from the existing handle, so the source
        // must keep the dimensions it was uploaded with.
        fixed (Canvasbeat.Engine.Rendering.Color32* p = source.pixels) Raylib.UpdateTexture(tex, p);
    }

    public void Dispose() => m_cache.Clear();
}
