using System.Numerics;
using Canvasbeat.Engine.Scenes;

namespace Canvasbeat.Engine.UI;

/// <summary>
/// The widgets of one host: routes the pointer to them once a frame (right after input is read) and
/// lays out what each scene's widgets draw. A press goes to the topmost raycast target under it (later
/// scenes over earlier ones, later siblings over earlier ones, children over parents) and from there to
/// the nearest press, drag and click handlers on that object or above it; the pointer's movements and
/// release go to the handlers that took the press, wherever the pointer is then.
/// </summary>
public sealed class UiSystem
{
    /// <summary>Movement in screen pixels after which a press on a button inside a list becomes a drag of the list.</summary>
    public const float DragThreshold = 10;

    private readonly GameHost m_host;
    private IPointerPressHandler? m_press;
    private IDragHandler? m_drag;
    private IClickHandler? m_click;
    private Vector2 m_pressPosition;
    private bool m_clickEligible;
    // Kept from call to call, so laying out a frame's widgets does not allocate them anew.
    private readonly List<UiEntry> m_entries = new();
    private readonly List<Canvas> m_canvases = new();
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Scene, UiDrawList> m_lists = new();

    /// <summary>The overlays' list, built again each frame in the same object, and the overlays found for it.</summary>
    internal UiDrawList OverlayList { get; } = new();
    internal List<UiOverlay> Overlays { get; } = new();

    internal UiSystem(GameHost host) => m_host = host;

    public static UiSystem Of(GameHost host) => host.UI;

    /// <summary>The object whose handlers took the current press, if the pointer is down.</summary>
    public GameObject? pressedObject => (m_press ?? (object?)m_drag ?? m_click) is Component c ? c.gameObject : null;

    /// <summary>What the scene's widgets draw now, back to front, in screen pixels.</summary>
    public UiDrawList BuildDrawList(Scene scene)
    {
        // Each scene's list is built again in the same object: a frame's drawing allocates nothing for it.
        if (!m_lists.TryGetValue(scene, out var list)) m_lists.Add(scene, list = new UiDrawList());
        list.Clear();
        UiTree.Collect(scene, UiLayout.ScreenSize(m_host), m_entries, m_canvases);
        foreach (var e in m_entries)
        {
            try { e.Widget.Draw(new UiDrawContext(e.Space, e.Clip, list)); }
            catch (Exception ex) { m_host.ReportException(e.Widget, "Drawing", ex); }
        }
        return list;
    }

    /// <summary>The topmost raycast target under a screen point, over all loaded scenes.</summary>
    public Widget? Raycast(Vector2 point)
    {
        if (UiOverlays.Covers(m_host, point)) return null;
        var screen = UiLayout.ScreenSize(m_host);
        var scenes = m_host.Scenes.Loaded;
        for (var s = scenes.Count - 1; s >= 0; s--)
        {
            UiTree.Collect(scenes[s], screen, m_entries, m_canvases);
            for (var i = m_entries.Count - 1; i >= 0; i--)
            {
                var e = m_entries[i];
                if (e.Widget.raycastTarget && e.Clip.Contains(point) && e.Space.Rect.Contains(point)) return e.Widget;
            }
        }
        return null;
    }

    /// <summary>Runs once a frame after input: the press, the drag and the release of the pointer.</summary>
    internal void DispatchPointer()
    {
        var input = m_host.Input;
        var pos = input.PointerPosition;
        if (input.PointerDown) Press(pos);
        if (input.PointerDelta != Vector2.Zero && (input.PointerHeld || input.PointerUp)) Move(pos, input.PointerDelta);
        if (input.PointerUp) Release(pos);
        if (input.ScrollDelta != 0) Scroll(pos, input.ScrollDelta);
    }

    private void Scroll(Vector2 pos, float notches)
    {
        var hit = Raycast(pos);
        if (hit == null || Nearest<IScrollHandler>(hit.gameObject) is not { } handler) return;
        Call(handler, () => handler.OnScroll(pos, notches), "OnScroll");
    }

    private void Press(Vector2 pos)
    {
        Reset();
        var hit = Raycast(pos);
        if (hit == null) return;
        m_press = Nearest<IPointerPressHandler>(hit.gameObject);
        m_drag = Nearest<IDragHandler>(hit.gameObject);
        m_click = Nearest<IClickHandler>(hit.gameObject);
        m_pressPosition = pos;
        m_clickEligible = m_click != null;
        var e = new PointerEventData(pos, Vector2.Zero, pos);
        if (m_press != null) Call(m_press, () => m_press.OnPointerDown(e), "OnPointerDown");
    }

    private void Move(Vector2 pos, Vector2 delta)
    {
        if (m_drag == null) return;
        // A button inside a list gives way once the finger clearly drags the list.
        if (m_clickEligible && !SameObject(m_drag, m_click) && Vector2.Distance(pos, m_pressPosition) >= DragThreshold)
            m_clickEligible = false;
        var drag = m_drag;
        var e = new PointerEventData(pos, delta, m_pressPosition);
        Call(drag, () => drag.OnDrag(e), "OnDrag");
    }

    private void Release(Vector2 pos)
    {
        var press = m_press;
        var click = m_clickEligible ? m_click : null;
        var e = new PointerEventData(pos, Vector2.Zero, m_pressPosition);
        Reset();
        if (press != null) Call(press, () => press.OnPointerUp(e), "OnPointerUp");
        // A click needs the release over the same clickable thing that took the press.
        if (click != null)
        {
            var hit = Raycast(pos);
            if (hit != null && ReferenceEquals(Nearest<IClickHandler>(hit.gameObject), click))
                Call(click, () => click.OnPointerClick(e), "OnPointerClick");
        }
    }

    private void Reset()
    {
        m_press = null;
        m_drag = null;
        m_click = null;
        m_clickEligible = false;
    }

    private void Call(object handler, Action action, string what)
    {
        if (handler is MonoBehaviour mb && !mb.isActiveAndEnabled) return;
        m_host.Guard(handler as EngineObject, action, what);
    }

    private static bool SameObject(object? a, object? b) => a is Component ca && b is Component cb && ca.gameObject == cb.gameObject;

    private static T? Nearest<T>(GameObject from) where T : class
    {
        for (var t = from.transform; t != null; t = t.parent)
            foreach (var c in t.gameObject.components)
                if (c is T handler && c is Behaviour { isActiveAndEnabled: true }) return handler;
        return null;
    }
}
