/*
 * Checks that a texture with a paint callback runs it on the first pixel read, once, even when
 * eight threads read together; reading the width does not trigger it.
 */
using Canvasbeat.Engine.Rendering;

namespace Canvasbeat.Engine.Tests;

public class PaintedTextureTests
{
    [Fact]
    public void ATexturePaintedOnFirstUseIsPaintedOnceWhenFirstReadEvenFromManyThreads()
    {
        var paints = 0;
        var texture = new Texture2D(64, 64, "lazy", t =>
        {
            Interlocked.Increment(ref paints);
            var px = t.pixels;
            for (var i = 0; i < px.Length; i++) px[i] = new Color32(10, 20, (byte)(i % 256));
            t.Apply();
        });
        Assert.Equal(0, paints);
        Assert.Equal(64, texture.width);

        var seen = new Color32[8];
        // Index 4095 is the last pixel painted (4095 % 256 = 255), so a thread let in mid-paint
        // would see another colour.
        Parallel.For(0, 8, i => seen[i] = texture.pixels[4095]);

        Assert.Equal(1, paints);
        Assert.All(seen, c => Assert.Equal(new Color32(10, 20, 255), c));
        Assert.Equal(1, texture.version);
    }
}
