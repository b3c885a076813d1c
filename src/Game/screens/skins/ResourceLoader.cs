using Canvasbeat.Game.Screens;

namespace Quorvel.Framework;

/// <summary>Loads a skin's template from the game's resources by the skin's name.</summary>
public class ResourceLoader : ISkinDataLoader
{
    public TemplateData? Load(string name) => SkinTemplates.Load(name);
}
