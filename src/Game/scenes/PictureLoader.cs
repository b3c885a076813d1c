using Canvasbeat.Content;
using Canvasbeat.Files;
using Canvasbeat.Content.Songs;
using Canvasbeat.Engine.Rendering;
using StbImageSharp;

namespace Canvasbeat.Game.Scenes;

/// <summary>
/// Decodes PNG and JPEG files into textures, row 0 at the bottom. The file is read only when it is a
/// regular file within the picture limit, and decoded only when its header claims a sensible size.
/// </summary>
public static class PictureLoader
{
    /// <exception cref="ContentException">The file is not a picture that can be read; the message says why.</exception>
    public static Texture2D Load(string path) =>
        Decode(ContentFile.ReadAll(path, ContentLimits.PictureBytes, $"the picture '{Path.GetFileName(path)}'"), Path.GetFileName(path));

    public static Texture2D Decode(byte[] file, string name)
    {
        SongPicture.Measure(file, $"the picture '{name}'");
        ImageResult image;
        try { image = ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new ContentException($"the picture '{name}' cannot be decoded: {e.Message}"); }
        var texture = new Texture2D(image.Width, image.Height, name);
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
