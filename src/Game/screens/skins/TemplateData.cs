/*
 * Groups one skin's views in a list, where the first matching tag wins in SkinManager.GetData.
 */
namespace Quorvel.Framework;

/// <summary>A skin's views.</summary>
public class TemplateData
{
    public string Name = "";
    public List<ScreenData> Data = new();
}
