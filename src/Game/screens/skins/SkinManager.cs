using Canvasbeat.Engine;
using Quorvel.Tessaro.Core;

namespace Quorvel.Framework;

/// <summary>The skin service: the declared skins, the current skin's template, and its views by tag.</summary>
[InjectService]
[StartupService]
public class SkinManager : MonoBehaviour, IStartup
{
    public TemplateData? Current;
    public ISkinDataLoader? m_SkinLoader;
    public string? m_Skin;
    public List<string>? m_skins;

    public void Startup()
    {
        m_SkinLoader = new ResourceLoader();
        foreach (var type in Utils.FindTypesWithAttribute<SkinAttribute>(Bootstrap.GameModuleName))
        {
            var mark = (SkinAttribute)Attribute.GetCustomAttribute(type, typeof(SkinAttribute))!;
            if (!string.IsNullOrEmpty(mark.Name)) AddSkin(mark.Name);
        }
    }

    public void AddSkin(string name)
    {
        m_skins ??= new List<string>();
        m_skins.Add(name);
    }

    /// <summary>Makes the named skin current; false, keeping the current one, when no skin has that name.</summary>
    public bool LoadTemplate(string name)
    {
        var template = (m_SkinLoader ??= new ResourceLoader()).Load(name);
        if (template == null) return false;
        Current = template;
        m_Skin = name;
        return true;
    }

    public void NextSkin()
    {
        if (m_skins == null || m_skins.Count == 0) return;
        var i = m_Skin == null ? -1 : m_skins.IndexOf(m_Skin);
        // Wraps after the last skin; when m_Skin is null or not in the list, i is -1 and index 0
        // is chosen.
        var next = i + 1 < m_skins.Count ? i + 1 : 0;
        LoadTemplate(m_skins[next]);
    }

    public ScreenData? GetData(string name) =>
        Current?.Data.FirstOrDefault(d => string.Equals(d.Tag, name, StringComparison.OrdinalIgnoreCase));
}
