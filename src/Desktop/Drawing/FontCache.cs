using Canvasbeat.Engine.Logging;
using Raylib_cs;

namespace Canvasbeat.Desktop.Drawing;

/// <summary>
/// The TrueType font at a few pixel sizes, each loaded when first needed, so text is rasterised near the
/// size it is drawn at. Falls back to raylib's own font when the font file is missing.
/// </summary>
public sealed class FontCache : IDisposable
{
    public const string DefaultFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private static readonly int[] s_sizes = [16, 24, 32, 48, 64, 96, 128];

    private readonly string? m_path;
    private readonly Dictionary<int, Font> m_fonts = new();
    private readonly int[] m_codepoints = Codepoints();

    public FontCache(Log log, string? path = DefaultFontPath)
    {
        if (path != null && File.Exists(path)) m_path = path;
        else log.Warning($"The font {path} is missing; text uses raylib's built-in font.");
    }

    public bool IsTrueType => m_path != null;

    /// <summary>The font to draw text of <paramref name="pixelSize"/> with.</summary>
    public Font For(float pixelSize)
    {
        if (m_path == null) return Raylib.GetFontDefault();
        var size = s_sizes.FirstOrDefault(s => s >= pixelSize * 0.9f, s_sizes[^1]);
        if (m_fonts.TryGetValue(size, out var font)) return font;
        // raylib warns about tall accented capitals; that is expected, not worth a line on every start.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        font = Raylib.LoadFontEx(m_path, size, m_codepoints, m_codepoints.Length);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (font.Texture.Id == 0) font = Raylib.GetFontDefault();
        else Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        m_fonts[size] = font;
        return font;
    }

    /// <summary>Latin letters with accents and the few symbols the screens use (stars, notes, arrows, bullets).</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 384; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2605, 0x2606, 0x25B6, 0x266A, 0x266B, 0x2713, 0x2715]);
        return list.ToArray();
    }

    public void Dispose()
    {
        var def = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in m_fonts.Values)
            if (f.Texture.Id != def) Raylib.UnloadFont(f);
        m_fonts.Clear();
    }
}
