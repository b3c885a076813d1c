namespace Canvasbeat.Engine.Rendering;

/// <summary>How a surface is drawn: a main colour ("_Color"), named colours and an optional texture.</summary>
public sealed class Material : IInstanceCopy
{
    public const string ColorProperty = "_Color";

    // A material has a colour or two, read by name every frame: a short list searched in order beats a
    // dictionary, and runs on code compiled ahead of time (a dictionary of colours is compiled at start).
    private string[] m_names = new string[2];
    private Color[] m_values = new Color[2];
    private int m_count;

    public Texture2D? mainTexture;
    public bool unlit;

    public Material(Color color) => SetColor(ColorProperty, color);
    public Material() : this(Color.white) { }

    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public void SetColor(string property, Color value)
    {
        var i = IndexOf(property);
        if (i < 0)
        {
            if (m_count == m_names.Length)
            {
                Array.Resize(ref m_names, m_count * 2);
                var values = new Color[m_count * 2];
                Array.Copy(m_values, values, m_count);
                m_values = values;
            }
            i = m_count++;
            m_names[i] = property;
        }
        m_values[i] = value;
    }

    public Color GetColor(string property) => IndexOf(property) is var i and >= 0 ? m_values[i] : Color.white;

    private int IndexOf(string property)
    {
        ArgumentNullException.ThrowIfNull(property);
        for (var i = 0; i < m_count; i++)
            if (ReferenceEquals(m_names[i], property) || string.Equals(m_names[i], property, StringComparison.Ordinal)) return i;
        return -1;
    }

    public object CopyForInstance()
    {
        var m = new Material { mainTexture = mainTexture, unlit = unlit };
        for (var i = 0; i < m_count; i++) m.SetColor(m_names[i], m_values[i]);
        return m;
    }
}
