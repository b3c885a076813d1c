/*
 * Holds colours as floats for arithmetic and as bytes for pixels, converting implicitly both ways;
 * only the step to bytes loses precision.
 */
namespace Canvasbeat.Engine.Rendering;

/// <summary>A colour as four floats in 0..1.</summary>
public record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color blue = new(0, 0, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>
    /// Alpha blends like the other channels, so white to clear at 0.5 gives 0.5 in all four: darker
    /// as well as fainter.
    /// </summary>
    public static Color Lerp(Color x, Color y, float t)
    {
        // Keeps the result between x and y when t overshoots.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>
    /// Clamps after rounding, so 1.2 becomes 306, then 255 instead of wrapping; 0.5 gives 127.5,
    /// then 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>A colour as four bytes, the layout of texture pixels.</summary>
public record struct Color32(byte r, byte g, byte b, byte a = 255)
{
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);
}
