using Canvasbeat.Engine.Rendering;

namespace Canvasbeat.Game.Scenes;

/// <summary>A white disc whose alpha fades to nothing at its rim: soft shadows and decals.</summary>
public static class SoftDisc
{
    private const int Size = 64;

    public static Texture2D Texture { get; } = Make();

    private static Texture2D Make()
    {
        var t = new Texture2D(Size, Size, "soft-disc");
        var c = (Size - 1) / 2f;
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                var a = Math.Clamp(1 - d, 0, 1);
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(255 * a * a * (3 - 2 * a))));
            }
        t.Apply();
        return t;
    }
}
