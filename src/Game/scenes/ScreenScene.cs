using Canvasbeat.Engine;
using Canvasbeat.Engine.Scenes;
using Quorvel.Framework;

namespace Canvasbeat.Game.Scenes;

/// <summary>A screen scene: one placeholder that shows the current skin's view of its tag, with the view's controller in it.</summary>
public static class ScreenScene
{
    public static Action<Scene> Of(string viewTag) => _ =>
    {
        var loader = new GameObject("SkinLoader").AddComponent<SkinLoader>();
        loader.m_ViewName = viewTag;
    };
}
