using System.Numerics;
using Canvasbeat.Engine.Scenes;

namespace Canvasbeat.Engine.UI;

/// <summary>One widget as laid out this moment: its space on screen and the clip of the lists around it.</summary>
internal readonly record struct UiEntry(Widget Widget, UiSpace Space, ScreenRect Clip);

/// <summary>Walks a scene's canvases back to front: canvases by sorting order, parents before children, siblings in order.</summary>
internal static class UiTree
{
    internal static List<UiEntry> Collect(Scene scene, Vector2 screen)
    {
        var entries = new List<UiEntry>();
        var canvases = new List<Canvas>();
        foreach (var root in scene.GetRootGameObjects())
            foreach (var c in root.GetComponentsInChildren<Canvas>())
                if (c.enabled && c.isRootCanvas && c.gameObject.activeInHierarchy) canvases.Add(c);
        // A stable sort keeps hierarchy order among canvases of equal order.
        var ordered = canvases.Select((c, i) => (c, i)).OrderBy(p => p.c.sortingOrder).ThenBy(p => p.i).Select(p => p.c);
        foreach (var canvas in ordered)
            Walk(canvas.gameObject, UiLayout.CanvasSpace(canvas, screen), ScreenRect.Everything, entries);
        return entries;
    }

    private static void Walk(GameObject go, UiSpace space, ScreenRect clip, List<UiEntry> into)
    {
        var childClip = clip;
        foreach (var c in go.components)
        {
            if (c is not Widget w || !w.IsAlive || !w.enabled) continue;
            into.Add(new UiEntry(w, space, clip));
            if (w.clipsChildren) childClip = childClip.Intersect(space.Rect);
        }
        foreach (var child in go.transform.children.ToArray())
        {
            var cg = child.gameObject;
            if (!cg.activeSelf || !cg.IsAlive) continue;
            Walk(cg, space.Child(cg.GetComponent<RectTransform>(), child), childClip, into);
        }
    }
}
