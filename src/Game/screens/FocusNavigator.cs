using Canvasbeat.Game.Play;
using Canvasbeat.Game.Shell;
using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.InputSystem;
using Canvasbeat.Engine.UI;
using Canvasbeat.Game.Scenes.UI;

namespace Quorvel.Framework;

/// <summary>
/// Every screen without a mouse: the arrows or the d-pad move a visible focus ring between the buttons a
/// finger could touch now (so only the screen in front), Enter or A presses the one in focus. In a list the
/// ring goes from card to card and the list scrolls along. The ring shows once a key moves it and goes when
/// the mouse is used. During a run the arrows swing the paddle instead, unless the run is paused.
/// </summary>
public class FocusNavigator : MonoBehaviour
{
    public const string RingName = "FocusRing";
    public const float RingMargin = 12;

    private Button? m_focused;
    private GameObject? m_ring;
    // A move down a list to a card not on screen yet: the card is focused once the list has brought it in.
    private (ScrollList List, int Index, string Path)? m_pending;

    public Button? Focused => m_focused;
    public bool RingShown => m_ring != null && m_ring.activeInHierarchy;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) { Show(null); return; }
        if (!Navigable()) { Show(null); return; }
        ResolvePending();
        if (m_focused != null && !Available(m_focused)) Show(null);
        var direction = Direction();
        if (direction != Vector2.Zero) Move(direction);
        else if (m_focused != null && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.GamepadA)) && m_focused.interactable)
            m_focused.onClick.Invoke();
    }

    /// <summary>A run takes the arrows for the paddle; only its pause card is moved through.</summary>
    private bool Navigable()
    {
        var state = GetComponent<CStateMachine>()?.CurrentState;
        if (state is StateCalibration) return false;
        return state is not StatePlay || FindObjectOfType<PauseController>() is { IsPaused: true };
    }

    private static Vector2 Direction()
    {
        if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.GamepadUp)) return new Vector2(0, -1);
        if (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.GamepadDown)) return new Vector2(0, 1);
        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.GamepadLeft)) return new Vector2(-1, 0);
        if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.GamepadRight)) return new Vector2(1, 0);
        return Vector2.Zero;
    }

    /// <summary>A button is in reach when a tap on its centre would reach it: on screen and not under another screen.</summary>
    private bool Available(Button button)
    {
        if (!button.IsAlive || !button.gameObject.activeInHierarchy || !button.interactable) return false;
        var at = UiLayout.Resolve(button.gameObject).Rect.Center;
        if (at.X < 0 || at.Y < 0 || at.X > host.Screen.width || at.Y > host.Screen.height) return false;
        for (var t = UiSystem.Of(host).Raycast(at)?.transform; t != null; t = t.parent)
            if (t.gameObject == button.gameObject) return true;
        return false;
    }

    private void Move(Vector2 direction)
    {
        if (m_focused == null)
        {
            Show(Nearest(ScreenCentre(), Vector2.Zero, null));
            return;
        }
        if (direction.X == 0 && InList(m_focused) is var (list, cell, index) && StepInList(list, cell, index, (int)direction.Y)) return;
        var from = UiLayout.Resolve(m_focused.gameObject).Rect.Center;
        var next = Nearest(from, direction, m_focused);
        if (next != null) Show(next);
    }

    /// <summary>Up and down in a list go card by card, scrolling the next one in; past either end the ring leaves the list.</summary>
    private bool StepInList(ScrollList list, GameObject cell, int index, int step)
    {
        var target = index + step;
        if (target < 0 || target >= list.itemCount) return false;
        var path = PathWithin(cell.transform, m_focused!.transform);
        list.ScrollTo(target, 0.15f, alignment: 0.5f);
        m_pending = (list, target, path);
        ResolvePending();
        return true;
    }

    private void ResolvePending()
    {
        if (m_pending is not var (list, index, path)) return;
        if (list.CellFor(index) is not { } cell) return;
        var t = path.Length == 0 ? cell.transform : cell.transform.Find(path);
        if (t?.gameObject.GetComponent<Button>() is not { } button) return;
        m_pending = null;
        Show(button);
    }

    private static (ScrollList, GameObject, int)? InList(Button button)
    {
        for (var t = button.transform; t.parent != null; t = t.parent)
            if (t.parent.gameObject.GetComponent<ScrollList>() is { } list && list.IndexOf(t.gameObject) is var i and >= 0)
                return (list, t.gameObject, i);
        return null;
    }

    private static string PathWithin(Transform root, Transform leaf)
    {
        var names = new List<string>();
        for (var t = leaf; t != null && t != root; t = t.parent) names.Insert(0, t.gameObject.name);
        return string.Join('/', names);
    }

    /// <summary>
    /// The button nearest the focused one in <paramref name="direction"/> (nearest <paramref name="from"/>, when
    /// zero), measured between the buttons' edges: the gap along the direction, and three times the gap across
    /// it, so a button in the same row or column wins over a nearer one beside it.
    /// </summary>
    private Button? Nearest(Vector2 from, Vector2 direction, Button? except)
    {
        var origin = except != null ? UiLayout.Resolve(except.gameObject).Rect : new ScreenRect(from, from);
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var button in FindObjectsOfType<Button>())
        {
            if (button == except || !Available(button)) continue;
            var r = UiLayout.Resolve(button.gameObject).Rect;
            float score;
            if (direction == Vector2.Zero) score = (r.Center - from).Length();
            else
            {
                // Its centre must lie beyond the focused button's centre in the direction.
                if (Vector2.Dot(r.Center - origin.Center, direction) <= 1) continue;
                var gapX = MathF.Max(0, MathF.Max(r.Min.X - origin.Max.X, origin.Min.X - r.Max.X));
                var gapY = MathF.Max(0, MathF.Max(r.Min.Y - origin.Max.Y, origin.Min.Y - r.Max.Y));
                var (along, across) = direction.X != 0 ? (gapX, gapY) : (gapY, gapX);
                score = along + 3 * across + 0.01f * (r.Center - origin.Center).Length();
            }
            if (score < bestScore) (best, bestScore) = (button, score);
        }
        return best;
    }

    private Vector2 ScreenCentre() => new(host.Screen.width / 2f, host.Screen.height / 2f);

    /// <summary>Moves the ring to <paramref name="button"/>; null hides it.</summary>
    private void Show(Button? button)
    {
        if (button == null) m_pending = null;
        if (button == m_focused && (button == null || RingShown)) return;
        if (m_ring != null && m_ring.IsAlive) m_ring.SetActive(false);
        m_focused = button;
        m_ring = null;
        if (button == null) return;
        var ring = button.transform.Find(RingName)?.gameObject;
        if (ring == null)
        {
            ring = button.gameObject.CreateChild(RingName);
            var size = UiLayout.Resolve(button.gameObject).Rect;
            ring.AddComponent<RectTransform>().Stretch(-RingMargin, -RingMargin, -RingMargin, -RingMargin);
            var image = ring.AddComponent<Image>();
            // Pill buttons get a pill, cards and tiles a rounded frame.
            var (w, h) = (Math.Max(size.Size.X, 40), Math.Max(size.Size.Y, 40));
            image.sprite = Shapes.RoundedOutline(w, h, Math.Max(w, h) > 2.5f * Math.Min(w, h) || Math.Max(w, h) < 130 ? 0.5f : 0.12f, 4);
            image.color = Palette.Gold;
            image.raycastTarget = false;
        }
        ring.SetActive(true);
        m_ring = ring;
    }
}
