/*
 * Converts engine colours to raylib's through Color32, whose implicit conversion turns the
 * channels into bytes.
 */
using EngineColor = Canvasbeat.Engine.Rendering.Color;
using EngineColor32 = Canvasbeat.Engine.Rendering.Color32;

namespace Canvasbeat.Desktop.Drawing;

internal static class RlColors
{
    public static Raylib_cs.Color ToRl(this EngineColor c)
    {
        EngineColor32 b = c;
        return new Raylib_cs.Color(b.r, b.g, b.b, b.a);
    }
}
