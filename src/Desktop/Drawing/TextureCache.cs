using Canvasbeat.Engine.Rendering;

namespace Canvasbeat.Desktop.Drawing;

/// <summary>
/// GPU copies of CPU textures. A texture is uploaded when first drawn and again only when its
/// version changed; copies not drawn for a while are unloaded.
/// </summary>
public sealed class TextureCache<THandle>(
    Func<Texture2D, THandle> upload,
    Action<THandle, Texture2D> update,
    Action<THandle> unload,
    int keepUnusedFrames = 300)
{
    private sealed class Entry
    {
        public required THandle Handle;
        public int Version;
        public long LastUsed;
    }

    private readonly Dictionary<Texture2D, Entry> m_entries = new(ReferenceEqualityComparer.Instance);
    private long m_frame;

    public int Count => m_entries.Count;

    public THandle Get(Texture2D texture)
    {
        if (!m_entries.TryGetValue(texture, out var e))
        {
            e = new Entry { Handle = upload(texture), Version = texture.version };
            m_entries[texture] = e;
        }
        else if (e.Version != texture.version)
        {
            update(e.Handle, texture);
            e.Version = texture.version;
        }
        e.LastUsed = m_frame;
        return e.Handle;
    }

    /// <summary>Ends a drawn frame: forgets copies unused for <c>keepUnusedFrames</c> frames.</summary>
    public void EndFrame()
    {
        m_frame++;
        List<Texture2D>? stale = null;
        foreach (var (tex, e) in m_entries)
            if (m_frame - e.LastUsed > keepUnusedFrames) (stale ??= new()).Add(tex);
        if (stale == null) return;
        foreach (var tex in stale)
        {
            unload(m_entries[tex].Handle);
            m_entries.Remove(tex);
        }
    }

    public void Clear()
    {
        foreach (var e in m_entries.Values) unload(e.Handle);
        m_entries.Clear();
    }
}
