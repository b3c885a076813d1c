/*
 * Checks when TextureCache uploads, updates and unloads its copies, without needing a graphics
 * device: the three callbacks write to m_calls, and handles are numbers counted up from 1, so a
 * test compares the log with the expected calls.
 */
using Canvasbeat.Desktop.Drawing;
using Canvasbeat.Engine.Rendering;

namespace Canvasbeat.Desktop.Tests.Drawing;

public class TextureCacheTests
{
    private readonly List<string> m_calls = new();
    private int m_next;

    private TextureCache<int> Cache(int keepUnusedFrames = 300) => new(
        t => { m_calls.Add($"upload {t.name}"); return ++m_next; },
        (h, t) => m_calls.Add($"update {h} {t.name}"),
        h => m_calls.Add($"unload {h}"),
        keepUnusedFrames);

    [Fact]
    public void ATextureIsUploadedOnceAndAgainOnlyAfterApply()
    {
        var cache = Cache();
        var canvas = new Texture2D(4, 4, "canvas");
        for (var frame = 0; frame < 3; frame++) { cache.Get(canvas); cache.EndFrame(); }
        // SetPixel alone must not touch the copy: the Get before Apply logs nothing, the first one
        // after it logs an update under the same handle, and the second logs nothing.
        canvas.SetPixel(1, 1, new Color32(255, 0, 0));
        cache.Get(canvas);
        canvas.Apply();
        cache.Get(canvas);
        cache.Get(canvas);
        Assert.Equal(["upload canvas", "update 1 canvas"], m_calls);
    }

    [Fact]
    public void CopiesNotDrawnForAWhileAreUnloadedAndAllGoOnClear()
    {
        var cache = Cache(keepUnusedFrames: 2);
        var old = new Texture2D(1, 1, "old");
        var kept = new Texture2D(1, 1, "kept");
        cache.Get(old);
        // old is not asked for during these four frames, which exceeds its limit of two, while
        // kept is asked for in each.
        for (var frame = 0; frame < 4; frame++) { cache.Get(kept); cache.EndFrame(); }
        Assert.Contains("unload 1", m_calls);
        Assert.Equal(1, cache.Count);
        // A forgotten texture drawn again is uploaded again.
        cache.Get(old);
        cache.Clear();
        Assert.Equal(["upload old", "upload kept", "unload 1", "upload old"], m_calls[..4]);
        // Sorted, so the test does not depend on the order in which Clear unloads.
        Assert.Equal(["unload 2", "unload 3"], m_calls[4..].Order());
    }
}
