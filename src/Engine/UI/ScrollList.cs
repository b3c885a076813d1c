using System.Numerics;
using Canvasbeat.Engine.Tweening;

namespace Canvasbeat.Engine.UI;

/// <summary>
/// A vertical list of <see cref="itemCount"/> items shown through cells copied from <see cref="cellTemplate"/>.
/// Only the cells that overlap the viewport are live; a cell that scrolls out is hidden and reused for the
/// next item that scrolls in, so a list of a thousand songs holds about as many cells as fit on screen
/// plus one. Every cell shares one <see cref="context"/>. The list places each cell itself: the cell fills
/// the list's width, is <see cref="cellSize"/> tall, and sits at local y = its offset from the viewport's
/// centre (positive toward the head). Scrolling is in reference pixels from the head; animated scrolls run
/// on unscaled time, so a list scrolls while the game is paused.
/// </summary>
public class ScrollList : Widget, IDragHandler, IScrollHandler
{
    public GameObject? cellTemplate;
    public float cellSize = 100;
    public float spacing;
    public float paddingTop;
    public float paddingBottom;
    public object? context;

    /// <summary>Called when a cell is bound to an item, and for every live cell on <see cref="Refresh"/>: (cell, index, context).</summary>
    public Action<GameObject, int, object?>? onCellUpdate;

    /// <summary>Called for every live cell when the list moves: (cell, index, position 0 head .. 1 tail of the viewport, offset from the viewport's centre).</summary>
    public Action<GameObject, int, float, float>? onCellPosition;

    private int m_itemCount;
    private float m_offset;
    // Parallel lists rather than a dictionary, so a copied list owns copies of its cells' bookkeeping.
    private List<GameObject> m_cells = new();
    private List<int> m_cellIndex = new();
    private bool m_animating;
    private float m_animFrom, m_animTo, m_animDuration;
    private double m_animStart;
    private Ease m_animEase;
    private float m_laidOutOffset = float.NaN;
    private float m_laidOutViewport = float.NaN;

    internal override bool clipsChildren => true;

    public int itemCount
    {
        get => m_itemCount;
        set
        {
            m_itemCount = Math.Max(0, value);
            m_offset = ClampOffset(m_offset);
            Refresh();
        }
    }

    /// <summary>Distance scrolled from the head, in reference pixels.</summary>
    public float scrollOffset
    {
        get => m_offset;
        set
        {
            m_offset = ClampOffset(value);
            Layout(false);
        }
    }

    public float viewportSize => UiLayout.Resolve(gameObject).Size.Y;
    public float contentSize => m_itemCount == 0 ? paddingTop + paddingBottom : paddingTop + m_itemCount * cellSize + (m_itemCount - 1) * spacing + paddingBottom;
    public float maxScrollOffset => Math.Max(0, contentSize - viewportSize);
    public bool isScrolling => m_animating;

    /// <summary>Every cell made so far, live or waiting for reuse.</summary>
    public IReadOnlyList<GameObject> cells => m_cells;
    public int liveCellCount => m_cellIndex.Count(i => i >= 0);

    public GameObject? CellFor(int index)
    {
        var k = m_cellIndex.IndexOf(index);
        return k < 0 || index < 0 ? null : m_cells[k];
    }

    /// <summary>The item a live cell shows, or -1.</summary>
    public int IndexOf(GameObject cell)
    {
        var k = m_cells.IndexOf(cell);
        return k < 0 ? -1 : m_cellIndex[k];
    }

    /// <summary>The scroll offset that puts the item's cell at the alignment (0 head, 0.5 centre, 1 tail), kept within the content.</summary>
    public float OffsetFor(int index, float alignment)
    {
        if (m_itemCount == 0) return 0;
        index = Math.Clamp(index, 0, m_itemCount - 1);
        alignment = Math.Clamp(alignment, 0, 1);
        var top = paddingTop + index * (cellSize + spacing);
        return ClampOffset(top + alignment * cellSize - alignment * viewportSize);
    }

    public void ScrollTo(int index, float duration, Ease ease = Ease.OutCubic, float alignment = 0.5f)
    {
        if (duration <= 0) { JumpTo(index, alignment); return; }
        m_animFrom = m_offset;
        m_animTo = OffsetFor(index, alignment);
        m_animDuration = duration;
        m_animEase = ease;
        m_animStart = host.TimeState.unscaledTime;
        m_animating = true;
    }

    public void JumpTo(int index, float alignment = 0.5f)
    {
        m_animating = false;
        m_offset = OffsetFor(index, alignment);
        Layout(false);
    }

    /// <summary>Binds every live cell again (after the items or the shared context changed).</summary>
    public void Refresh() => Layout(true);

    public void OnDrag(PointerEventData e)
    {
        m_animating = false;
        var k = UiLayout.Resolve(gameObject).PixelScale;
        if (k <= 0) return;
        // Screen y grows downward: a finger moving up pulls later items into view.
        m_offset = ClampOffset(m_offset - e.delta.Y / k);
        Layout(false);
    }

    /// <summary>Reference pixels one wheel notch scrolls.</summary>
    public float wheelStep = 120;

    public void OnScroll(Vector2 position, float notches)
    {
        m_animating = false;
        // Turning the wheel away from the player moves back toward the head, as in every list.
        m_offset = ClampOffset(m_offset - notches * wheelStep);
        Layout(false);
    }

    protected override void Start() => Layout(false);

    protected override void Update()
    {
        if (m_animating)
        {
            var t = (float)((host.TimeState.unscaledTime - m_animStart) / m_animDuration);
            if (t >= 1 - 1e-5f)
            {
                m_animating = false;
                m_offset = m_animTo;
            }
            else m_offset = m_animFrom + (m_animTo - m_animFrom) * Easing.Evaluate(m_animEase, t);
        }
        Layout(false);
    }

    /// <summary>Binds a cell to an item; by default calls <see cref="onCellUpdate"/>.</summary>
    protected virtual void UpdateCell(GameObject cell, int index) => onCellUpdate?.Invoke(cell, index, context);

    /// <summary>Tells a cell where it is; by default calls <see cref="onCellPosition"/>.</summary>
    protected virtual void UpdateCellPosition(GameObject cell, int index, float position, float viewportPosition) =>
        onCellPosition?.Invoke(cell, index, position, viewportPosition);

    private float ClampOffset(float v) => float.IsNaN(v) ? 0 : Math.Clamp(v, 0, maxScrollOffset);

    private void Layout(bool rebindAll)
    {
        var hv = viewportSize;
        var step = cellSize + spacing;
        int first = 0, last = -1;
        if (m_itemCount > 0 && cellTemplate != null && step > 0)
        {
            first = Math.Max(0, (int)MathF.Floor((m_offset - paddingTop - cellSize) / step) + 1);
            last = Math.Min(m_itemCount - 1, (int)MathF.Ceiling((m_offset + hv - paddingTop) / step) - 1);
        }

        for (var k = 0; k < m_cells.Count; k++)
        {
            var i = m_cellIndex[k];
            if (i < 0 || (i >= first && i <= last)) continue;
            m_cellIndex[k] = -1;
            m_cells[k].SetActive(false);
        }

        var moved = rebindAll || m_offset != m_laidOutOffset || hv != m_laidOutViewport;
        for (var i = first; i <= last; i++)
        {
            var k = m_cellIndex.IndexOf(i);
            var fresh = k < 0;
            if (fresh) k = Bind(i);
            var cell = m_cells[k];
            if (fresh || rebindAll) UpdateCell(cell, i);
            if (fresh || moved) Place(cell, i, hv);
        }
        m_laidOutOffset = m_offset;
        m_laidOutViewport = hv;
    }

    private int Bind(int index)
    {
        var k = m_cellIndex.IndexOf(-1);
        if (k < 0)
        {
            var cell = Instantiate(cellTemplate!, transform);
            m_cells.Add(cell);
            m_cellIndex.Add(index);
            k = m_cells.Count - 1;
        }
        else m_cellIndex[k] = index;
        var go = m_cells[k];
        var rt = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0, 0.5f);
        rt.anchorMax = new Vector2(1, 0.5f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(0, cellSize);
        go.SetActive(true);
        return k;
    }

    private void Place(GameObject cell, int index, float hv)
    {
        var centre = paddingTop + index * (cellSize + spacing) + cellSize / 2 - m_offset;
        var fromCentre = hv / 2 - centre;
        var lp = cell.transform.localPosition;
        cell.transform.localPosition = new Vector3(0, fromCentre, lp.Z);
        UpdateCellPosition(cell, index, hv > 0 ? centre / hv : 0, fromCentre);
    }
}
