using System.Numerics;

namespace Canvasbeat.Engine.UI;

/// <summary>The overlay layer of a host: every active <see cref="UiOverlay"/> of the loaded scenes, drawn after all widgets.</summary>
public static class UiOverlays
{
    /// <summary>What the overlays draw now, back to front; empty when none is showing.</summary>
    public static UiDrawList BuildDrawList(GameHost host)
    {
        var list = new UiDrawList();
        var screen = UiLayout.ScreenSize(host);
        foreach (var overlay in Active(host))
            host.Guard(overlay, () => overlay.DrawOverlay(list, screen), "Drawing the overlay");
        return list;
    }

    /// <summary>Whether an overlay covers the point, so the widgets beneath must not take it.</summary>
    public static bool Covers(GameHost host, Vector2 point)
    {
        var screen = UiLayout.ScreenSize(host);
        foreach (var overlay in Active(host))
            if (overlay.Covers(point, screen)) return true;
        return false;
    }

    private static List<UiOverlay> Active(GameHost host)
    {
        var found = new List<UiOverlay>();
        foreach (var root in host.Scenes.AllRoots())
            foreach (var overlay in root.GetComponentsInChildren<UiOverlay>())
                if (overlay.isActiveAndEnabled) found.Add(overlay);
        // A stable sort keeps the scenes' order among overlays of equal order.
        return found.OrderBy(o => o.overlayOrder).ToList();
    }
}
