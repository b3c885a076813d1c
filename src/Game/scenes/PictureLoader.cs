using Canvasbeat.Engine.Rendering;
using StbImageSharp;

namespace Canvasbeat.Game.Scenes;

/// <summary>Decodes PNG and JPEG files into textures, row 0 at the bottom.</summary>
public static class PictureLoader
{
    public static Texture2D Load(string path)
    {
        ImageResult image;
        using (var stream = File.OpenRead(path))
            image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        var texture = new Texture2D(image.Width, image.Height, Path.GetFileName(path));
        var data = image.Data;
        var pixels = texture.pixels;
        // Files store the top row first.
        for (var y = 0; y < image.Height; y++)
        {
            var src = (image.Height - 1 - y) * image.Width * 4;
            var dst = y * image.Width;
            for (var x = 0; x < image.Width; x++, src += 4)
                pixels[dst + x] = new Color32(data[src], data[src + 1], data[src + 2], data[src + 3]);
        }
        texture.Apply();
        return texture;
    }
}
