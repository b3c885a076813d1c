using Canvasbeat.Engine.Rendering;

namespace Canvasbeat.Game.Scenes;

/// <summary>A white frame that is solid at the texture's rim and fades to nothing a fifth of the way in: the screen's edge flash.</summary>
public static class EdgeGlow
{
    private const int Size = 64;

    public static Texture2D Texture { get; } = Make();

    private static Texture2D Make()
    {
        var t = new Texture2D(Size, Size, "edge-glow");
        var band = Size * 0.2f;
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var edge = Math.Min(Math.Min(x, Size - 1 - x), Math.Min(y, Size - 1 - y)) + 0.5f;
                var a = Math.Clamp(1 - edge / band, 0, 1);
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(255 * a * a)));
            }
        t.Apply();
        return t;
    }
}
