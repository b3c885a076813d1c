using System.Numerics;
using Canvasbeat.Engine.Scenes;

namespace Canvasbeat.Engine.UI;

/// <summary>One widget as laid out this moment: its space on screen and the clip of the lists around it.</summary>
internal readonly record struct UiEntry(Widget Widget, UiSpace Space, ScreenRect Clip);

/// <summary>Walks a scene's canvases back to front: canvases by sorting order, parents before children, siblings in order.</summary>
internal static class UiTree
{
    /// <summary>Fills <paramref name="entries"/> (cleared first); <paramref name="canvases"/> is scratch space. Both are the caller's, kept from frame to frame.</summary>
    internal static void Collect(Scene scene, Vector2 screen, List<UiEntry> entries, List<Canvas> canvases)
    {
        entries.Clear();
        canvases.Clear();
        foreach (var root in scene.m_roots)
            if (!root.m_destroyed) root.CollectInChildren(canvases, includeInactive: false);
        canvases.RemoveAll(static c => !(c.enabled && c.isRootCanvas && c.gameObject.activeInHierarchy));
        // An insertion sort is stable: hierarchy order holds among canvases of equal order.
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            for (; j >= 0 && canvases[j].sortingOrder > c.sortingOrder; j--) canvases[j + 1] = canvases[j];
            canvases[j + 1] = c;
        }
        foreach (var canvas in canvases)
            Walk(canvas.gameObject, UiLayout.CanvasSpace(canvas, screen), ScreenRect.Everything, entries);
    }

    private static void Walk(GameObject go, UiSpace space, ScreenRect clip, List<UiEntry> into)
    {
        var childClip = clip;
        // By index: the components' read-only view would box an enumerator for every object walked.
        var components = go.m_components;
        for (var k = 0; k < components.Count; k++)
        {
            if (components[k] is not Widget w || !w.IsAlive || !w.enabled) continue;
            into.Add(new UiEntry(w, space, clip));
            if (w.clipsChildren) childClip = childClip.Intersect(space.Rect);
        }
        var children = go.transform.m_children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var cg = child.gameObject;
            if (!cg.activeSelf || !cg.IsAlive) continue;
            Walk(cg, space.Child(cg.GetComponent<RectTransform>(), child), childClip, into);
        }
    }
}
