/*
 * Binds a list of songs to recycled cells. ShowSong stores the songs and sets the item count, and
 * UpdateCell fills a cell for a given index. Clicks travel back from the cells through the shared
 * context, which also holds the selected index.
 */
using Canvasbeat.Engine;
using Canvasbeat.Engine.Tweening;
using Canvasbeat.Engine.UI;

namespace Quorvel.Framework;

/// <summary>A recycling list of songs; its cells carry a <see cref="SongListItem"/> and share one <see cref="Context"/>.</summary>
public class SongList : ScrollList
{
    public Action<ISongData>? onPlayClick;
    public Action<ISongData>? onPreviewClick;

    private List<ISongData> m_items = new();
    private bool m_contextBound;

    public SongList() => context = new Context();

    public Context Context => (Context)context!;

    public IReadOnlyList<ISongData> Items => m_items;
    public int DataCount => m_items.Count;
    public float PaddingTop { get => paddingTop; set { paddingTop = value; Refresh(); } }
    public float PaddingBottom { get => paddingBottom; set { paddingBottom = value; Refresh(); } }
    public float Spacing { get => spacing; set { spacing = value; Refresh(); } }

    protected override void Start()
    {
        // Runs before the base start so that the context already has its handlers when the base
        // class goes to work; both handlers must be assigned by then.
        BindContext();
        base.Start();
    }

    /// <summary>Copies the two taps into the shared context, once.</summary>
    private void BindContext()
    {
        if (m_contextBound) return;
        m_contextBound = true;
        Context.OnPlayClicked = onPlayClick;
        Context.OnPreviewClicked = onPreviewClick;
    }

    public void ShowSong(IEnumerable<ISongData> items)
    {
        // Takes a copy and stores it before the count changes, since UpdateCell looks songs up in
        // this list.
        m_items = items.ToList();
        itemCount = m_items.Count;
    }

    /// <summary>
    /// Hides the base method and does not override it, so a call through a ScrollList reference
    /// would scroll without moving the selection.
    /// </summary>
    public new void ScrollTo(int index, float duration, Ease easing, float alignment)
    {
        UpdateSelection(index);
        base.ScrollTo(index, duration, easing, alignment);
    }

    public new void JumpTo(int index, float alignment)
    {
        UpdateSelection(index);
        base.JumpTo(index, alignment);
    }

    public void UpdateSelection(int index)
    {
        Debug.Log("UpdateSelection");
        // Skips the refresh when the selection stays the same.
        if (index == Context.SelectedIndex) return;
        Context.SelectedIndex = index;
        Refresh();
    }

    protected override void UpdateCell(GameObject cell, int index)
    {
        // An index outside the current songs leaves the cell as it is.
        if (index < 0 || index >= m_items.Count) return;
        var item = cell.GetComponent<SongListItem>();
        if (item == null) return;
        item.context = Context;
        // Order numbers count from 1, so index 0 is shown as "1.".
        item.setOrderText(index + 1);
        item.UpdateContent(m_items[index]);
    }

    protected override void UpdateCellPosition(GameObject cell, int index, float position, float viewportPosition) =>
        cell.GetComponent<SongListItem>()?.UpdatePosition(position, viewportPosition);
}
