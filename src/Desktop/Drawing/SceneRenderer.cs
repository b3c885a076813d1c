using Canvasbeat.Engine;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Engine.Scenes;
using Canvasbeat.Engine.UI;
using Raylib_cs;

namespace Canvasbeat.Desktop.Drawing;

/// <summary>
/// One frame on screen: the world draw list of the frame's render step, then each
/// scene's widgets in the order the scenes were loaded (later scenes on top), then the overlays.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private static readonly Canvasbeat.Engine.Rendering.Color s_noCamera = new(0.08f, 0.08f, 0.1f);

    private readonly Log m_log;
    private readonly GpuTextures m_textures = new();
    private readonly FontCache m_fonts;
    private readonly WorldRenderer m_world;
    private readonly UiRenderer m_ui;
    private readonly HashSet<string> m_reported = new();

    /// <summary>The widgets of a scene as draw commands; null or empty when it has none.</summary>
    public Func<Scene, UiDrawList?>? UiProvider { get; set; }

    /// <summary>What draws over everything (the SDK stand-ins' video and banner).</summary>
    public Func<UiDrawList?>? OverlayProvider { get; set; }

    public SceneRenderer(Log log, string? fontPath = FontCache.DefaultFontPath)
    {
        m_log = log;
        m_fonts = new FontCache(log, fontPath);
        m_world = new WorldRenderer(m_textures);
        m_ui = new UiRenderer(m_fonts, m_textures);
        if (!m_world.IsLit) log.Warning("The lighting shader did not compile; the world is drawn unlit.");
        if (!m_world.CanLayer) log.Warning("The layered surface shader did not compile; a cover is drawn as a second quad over its picture.");
        if (!SystemGl.ClearsWhole) log.Info("The GL library gives no glClear of its own; frames are cleared through raylib.");
    }

    public UiRenderer Ui => m_ui;

    public void Draw(GameHost host, int width, int height)
    {
        var world = host.Rendering.World;
        SystemGl.Clear((world.View?.Background ?? s_noCamera).ToRl());
        m_world.Draw(world);
        // Loaded scenes are kept in load order, the order their widgets stack in.
        var scenes = host.Scenes.Loaded;
        for (var i = 0; i < scenes.Count; i++)
            if (Provide(scenes[i]) is { } list) m_ui.Draw(list);
        if (Provide(null) is { } overlay) m_ui.Draw(overlay);
        m_textures.EndFrame();
        m_ui.EndFrame();
    }

    /// <summary>
    /// A scene's widgets, or the overlays without a scene. A failing provider loses its layer for the
    /// frame, not the game; each failure is logged once.
    /// </summary>
    private UiDrawList? Provide(Scene? scene)
    {
        try { return scene == null ? OverlayProvider?.Invoke() : UiProvider?.Invoke(scene); }
        catch (Exception e)
        {
            var what = scene?.name ?? "overlays";
            var key = $"{what}: {e.GetType().Name}: {e.Message}";
            if (m_reported.Add(key)) m_log.Error($"Drawing the widgets of {key}");
            return null;
        }
    }

    public void Dispose()
    {
        m_world.Dispose();
        m_fonts.Dispose();
        m_textures.Dispose();
    }
}
