/*
 * Fills a texture with a paper tone in Awake, gives it to the object's MeshRenderer, then stamps
 * one filled circle at a time from Update. Both steps edit the same texture through SetPixel and
 * finish with Apply. The MeshRenderer must be on the object before Awake runs.
 */
using Canvasbeat.Engine;
using Canvasbeat.Engine.Rendering;

namespace Canvasbeat.App.Play;

/// <summary>Paints coloured dabs onto its quad's texture a few times a second, as caught drops would.</summary>
public sealed class CanvasPainter : MonoBehaviour
{
    private const int Size = 128;
    private static readonly Color[] s_palette =
    [
        new(0.95f, 0.35f, 0.4f), new(0.3f, 0.8f, 0.5f), new(0.35f, 0.55f, 1f), new(1f, 0.8f, 0.25f), new(0.75f, 0.45f, 0.95f),
    ];

    private Texture2D? m_texture;
    /// <summary>
    /// The fixed seed gives the dabs the same sequence of places and sizes on each run.
    /// </summary>
    private readonly Random m_random = new(3);
    private double m_nextDab;
    private int m_dabs;

    protected override void Awake()
    {
        m_texture = new Texture2D(Size, Size, "placeholder canvas");
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                // Warm paper, a little darker towards the bottom (row 0).
                var shade = 0.86f + 0.1f * y / Size;
                m_texture.SetPixel(x, y, new Color(shade, shade * 0.97f, shade * 0.9f));
            }
        m_texture.Apply();
        GetComponent<MeshRenderer>()!.material.mainTexture = m_texture;
    }

    protected override void Update()
    {
        if (Time.time < m_nextDab || m_texture == null) return;
        // Counted from the current time, not the last due time, so a slow frame delays dabs
        // instead of causing a burst.
        m_nextDab = Time.time + 0.15;
        var color = s_palette[m_dabs++ % s_palette.Length];
        int cx = m_random.Next(12, Size - 12), cy = m_random.Next(12, Size - 12), r = m_random.Next(5, 14);
        for (var y = -r; y <= r; y++)
            for (var x = -r; x <= r; x++)
                if (x * x + y * y <= r * r) m_texture.SetPixel(cx + x, cy + y, color);
        m_texture.Apply();
    }
}
