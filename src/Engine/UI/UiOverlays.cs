using System.Numerics;

namespace Canvasbeat.Engine.UI;

/// <summary>The overlay layer of a host: every active <see cref="UiOverlay"/> of the loaded scenes, drawn after all widgets.</summary>
public static class UiOverlays
{
    /// <summary>What the overlays draw now, back to front; empty when none is showing.</summary>
    public static UiDrawList BuildDrawList(GameHost host)
    {
        var list = host.UI.OverlayList;
        list.Clear();
        var screen = UiLayout.ScreenSize(host);
        foreach (var overlay in Active(host))
        {
            try { overlay.DrawOverlay(list, screen); }
            catch (Exception e) { host.ReportException(overlay, "Drawing the overlay", e); }
        }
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

    /// <summary>The active overlays in drawing order, in a list the host keeps (asked every frame, it allocates nothing).</summary>
    private static List<UiOverlay> Active(GameHost host)
    {
        var found = host.UI.Overlays;
        found.Clear();
        var scenes = host.Scenes.Loaded;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].m_roots;
            for (var r = 0; r < roots.Count; r++)
                if (!roots[r].m_destroyed) roots[r].CollectInChildren(found, includeInactive: false);
        }
        found.RemoveAll(s_inactive);
        // An insertion sort is stable: it keeps the scenes' order among overlays of equal order.
        for (var i = 1; i < found.Count; i++)
        {
            var o = found[i];
            var j = i - 1;
            for (; j >= 0 && found[j].overlayOrder > o.overlayOrder; j--) found[j + 1] = found[j];
            found[j + 1] = o;
        }
        return found;
    }

    private static readonly Predicate<UiOverlay> s_inactive = o => !o.isActiveAndEnabled;
}
