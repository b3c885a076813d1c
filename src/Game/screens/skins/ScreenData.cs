using Canvasbeat.Engine;

namespace Quorvel.Framework;

/// <summary>One view of a skin: the tag a placeholder names, and the template it shows.</summary>
public class ScreenData
{
    public string Tag = "";
    public GameObject? view;
}
