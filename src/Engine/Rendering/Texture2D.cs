namespace Canvasbeat.Engine.Rendering;

/// <summary>
/// Pixels held on the CPU, row 0 at the bottom. Writes mark nothing by themselves: <see cref="Apply"/>
/// bumps <see cref="version"/>, and the backend uploads a texture only when its version changed.
/// </summary>
public sealed class Texture2D
{
    public string name { get; set; }
    public int width { get; }
    public int height { get; }
    private readonly Color32[] m_pixels;
    private Action<Texture2D>? m_paint;
    private volatile bool m_painted = true;
    private bool m_painting;

    /// <summary>The pixels; a texture painted on first use is painted when they are first read.</summary>
    public Color32[] pixels
    {
        get
        {
            if (!m_painted) Paint();
            return m_pixels;
        }
    }

    public int version { get; private set; }

    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width} x {height}.");
        this.width = width;
        this.height = height;
        this.name = name;
        m_pixels = new Color32[width * height];
    }

    /// <summary>
    /// A texture whose pixels <paramref name="paint"/> makes the first time they are read, from any thread:
    /// one that is never shown (a run without a window) costs nothing to paint.
    /// </summary>
    public Texture2D(int width, int height, string name, Action<Texture2D> paint) : this(width, height, name)
    {
        m_paint = paint;
        m_painted = false;
    }

    private void Paint()
    {
        lock (m_pixels)
        {
            // The painter itself reads the pixels it paints.
            if (m_painted || m_painting) return;
            m_painting = true;
            try { m_paint!(this); }
            finally
            {
                m_paint = null;
                m_painted = true;
            }
        }
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        return pixels[y * width + x];
    }

    public Color32 GetPixel32(int x, int y) => pixels[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        pixels[y * width + x] = c;
    }

    public void Fill(Color32 c)
    {
        // A plain loop: the framework's fill over pixels would be compiled at the first cover of every run.
        var p = pixels;
        for (var i = 0; i < p.Length; i++) p[i] = c;
    }

    /// <summary>Marks the pixels changed, so the next frame shows them.</summary>
    public void Apply() => version++;
}

/// <summary>A texture shown as an image.</summary>
public sealed class Sprite(Texture2D texture, string name = "")
{
    public Texture2D texture { get; } = texture;
    public string name { get; } = name;
}
