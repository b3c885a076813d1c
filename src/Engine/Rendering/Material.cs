namespace Canvasbeat.Engine.Rendering;

/// <summary>How a surface is drawn: a main colour ("_Color"), named colours and an optional texture.</summary>
public sealed class Material : IInstanceCopy
{
    public const string ColorProperty = "_Color";
    private readonly Dictionary<string, Color> m_colors = new();

    public Texture2D? mainTexture;
    public bool unlit;

    public Material(Color color) => m_colors[ColorProperty] = color;
    public Material() : this(Color.white) { }

    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public void SetColor(string property, Color value) => m_colors[property] = value;
    public Color GetColor(string property) => m_colors.TryGetValue(property, out var c) ? c : Color.white;
    public bool HasProperty(string property) => m_colors.ContainsKey(property);

    public object CopyForInstance()
    {
        var m = new Material { mainTexture = mainTexture, unlit = unlit };
        foreach (var (k, v) in m_colors) m.m_colors[k] = v;
        return m;
    }
}
