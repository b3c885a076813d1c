/*
 * Checks a scrolling list that keeps cells just for the items in view and reuses them as it moves.
 * MakeList builds a cell template and a list of 100-pixel cells in a 1000-pixel viewport, and
 * records the binding calls. The tests then move the list by dragging, ScrollTo, JumpTo or
 * scrollOffset and check the offset, the live cells and what they show. Offsets are in reference
 * pixels from the top of the content, while drags are in screen pixels, so a drag scrolls by twice
 * its length.
 */
using System.Numerics;
using Canvasbeat.Engine.Tweening;
using Canvasbeat.Engine.UI;
using static Canvasbeat.Engine.Tests.UI.UiFixture;

namespace Canvasbeat.Engine.Tests.UI;

public class ScrollListTests
{
    /// <summary>A cell's script: remembers what it shows and counts its button's clicks.</summary>
    private sealed class Cell : MonoBehaviour
    {
        /// <summary>
        /// Stays -1 until the list first binds this copy to an item.
        /// </summary>
        public int index = -1;
        public int clicks;
        public Button? button;
        public void OnItemClick() => clicks++;
    }

    /// <summary>A list filling a 1080 × 1000 area at the top of the canvas: ten 100-pixel cells fit.</summary>
    private static (ScrollList list, List<(int index, object? context)> binds) MakeList(int items)
    {
        var template = GameObject.CreateTemplate("Cell");
        var cell = template.AddComponent<Cell>();
        var buttonObject = template.CreateChild("Play");
        buttonObject.AddComponent<RectTransform>().Stretch();
        cell.button = buttonObject.AddComponent<Button>();
        // Persistent, because copies of a template drop listeners added with AddListener; this one
        // is bound again to each copy's own Cell.
        cell.button.onClick.AddPersistentListener(cell.OnItemClick);

        var list = Box(Canvas(), "Songs", 0, 0, 1080, 1000).AddComponent<ScrollList>();
        list.cellTemplate = template;
        list.cellSize = 100;
        list.context = "shared";
        var binds = new List<(int, object?)>();
        list.onCellUpdate = (go, i, ctx) =>
        {
            go.GetComponent<Cell>()!.index = i;
            binds.Add((i, ctx));
        };
        // Set last: this creates and binds the visible cells at once, without a frame, so the
        // template, size, context and callback must already be in place.
        list.itemCount = items;
        return (list, binds);
    }

    /// <summary>
    /// Measured upward from the viewport's centre. The item must have a live cell, as CellFor
    /// returns null for one out of view.
    /// </summary>
    private static float ShownAt(ScrollList list, int index) => list.CellFor(index)!.transform.localPosition.Y;

    [Fact]
    public void OnlyTheCellsInViewLiveAndScrolledOutCellsAreReused()
    {
        using var host = TestHost.Create();
        var (list, binds) = MakeList(1000);
        Assert.Equal(10, list.liveCellCount);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => (i, (object?)"shared")), binds);
        Assert.Equal(450f, ShownAt(list, 0)); // the head cell's centre is 450 above the viewport's centre

        var ui = new UiDriver(host);
        // 125 screen pixels up are 250 reference pixels: items 2..12 come into view.
        ui.Drag("Songs", new Vector2(270, 200), new Vector2(270, 75));
        Assert.Equal(250f, list.scrollOffset, 3);
        Assert.True(list.cells.Count <= 12, $"{list.cells.Count} cells made");
        // The view spans 250 to 1250, which cuts through item 2 and item 12, so 11 cells are live
        // where 10 were enough at offset 0.
        Assert.Equal(11, list.liveCellCount);
        Assert.Null(list.CellFor(1));
        foreach (var go in list.cells.Where(c => c.activeSelf))
            Assert.Equal(list.IndexOf(go), go.GetComponent<Cell>()!.index);
        // Cells waiting for reuse are inactive and belong to no item, although their script still
        // holds the last index it was given.
        Assert.All(list.cells.Where(c => !c.activeSelf), c => Assert.Equal(-1, list.IndexOf(c)));

        for (var i = 0; i < 40; i++) ui.Drag("Songs", new Vector2(270, 400), new Vector2(270, 100), steps: 2);
        Assert.True(list.cells.Count <= 12);
        // A drag of 300 screen pixels scrolls 600, so 40 of them reach 24250. Items 242 to 252 are
        // then in view, among them 245.
        Assert.Equal(250f + 40 * 600, list.scrollOffset, 1);
        Assert.Equal(245, list.CellFor(245)!.GetComponent<Cell>()!.index);
        Assert.Empty(host.Exceptions);
    }

    public static TheoryData<float, float> Alignments => new()
    {
        // alignment, the item's cell centre above the viewport's centre once there
        { 0f, 450f },
        { 0.5f, 0f },
        { 1f, -450f },
    };

    [Theory, MemberData(nameof(Alignments))]
    public void ScrollToEasesOnUnscaledTimeAndLandsOnTheItemAtItsAlignment(float alignment, float expectedCentre)
    {
        using var host = TestHost.Create();
        var (list, _) = MakeList(1000);
        host.TimeState.timeScale = 0; // a paused game still scrolls its lists
        host.Step();
        // Item 500 starts at 50000, and the alignment shifts it by its share of the 1000 - 100
        // pixels of free room: 50000, 49550 and 49100 for 0, 0.5 and 1.
        var target = list.OffsetFor(500, alignment);

        list.ScrollTo(500, 0.5f, Ease.Linear, alignment);
        host.Step(15, 1 / 60.0);
        // 15 frames are half of the 0.5 s, and the list started at 0, so linear easing has covered
        // half the target.
        Assert.Equal(target / 2, list.scrollOffset, 1);
        Assert.True(list.isScrolling);

        host.Step(15, 1 / 60.0);
        Assert.False(list.isScrolling);
        Assert.Equal(target, list.scrollOffset);
        Assert.Equal(expectedCentre, ShownAt(list, 500), 3);
        Assert.True(list.liveCellCount <= 11);
    }

    [Fact]
    public void JumpToRefreshAndTheEndsOfTheList()
    {
        using var host = TestHost.Create();
        var (list, binds) = MakeList(1000);
        list.JumpTo(10, alignment: 0);
        Assert.Equal(1000f, list.scrollOffset);
        Assert.Equal(450f, ShownAt(list, 10));

        // Items near the ends cannot reach the far alignment: the list stays within its content.
        list.JumpTo(0, alignment: 1);
        Assert.Equal(0f, list.scrollOffset);
        // An index past the last item is accepted and ends at the greatest offset, 1000 × 100 -
        // 1000 = 99000.
        list.JumpTo(5000, alignment: 0);
        Assert.Equal(list.maxScrollOffset, list.scrollOffset);

        binds.Clear();
        list.Refresh();
        Assert.Equal(list.liveCellCount, binds.Count);

        list.itemCount = 3;
        // Three cells are 300 high and fit in the viewport, so the old offset is pulled back to 0.
        Assert.Equal(0f, list.scrollOffset);
        Assert.Equal(3, list.liveCellCount);
        list.itemCount = 0;
        Assert.Equal(0, list.liveCellCount);
        // Scrolling an empty list must do no harm; 70 frames run past the full second of the
        // scroll.
        list.ScrollTo(4, 1f);
        host.Step(70);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void CellButtonsClickOnATapAndGiveWayToADragOfTheList()
    {
        using var host = TestHost.Create();
        var (list, _) = MakeList(100);
        var ui = new UiDriver(host);
        var cell = list.CellFor(2)!.GetComponent<Cell>()!;
        // A screen position, as the driver expects. It comes from this copy's own button, since
        // the copy's field no longer points into the template.
        var at = UiLayout.Resolve(cell.button!.gameObject).Rect.Center;

        ui.Drag("Songs", at, at); // a tap: press and release in place
        Assert.Equal(1, cell.clicks); // the template's listener was rebound to this copy's own script

        // The cell moves along with the finger, so the release is still over the pressed button.
        // The click has to be withheld because the list took the drag, not because the pointer
        // left.
        ui.Drag("Songs", at, at - new Vector2(0, 100));
        Assert.Equal(1, cell.clicks);
        Assert.Equal(200f, list.scrollOffset, 3);
        // The sum over the whole pool is still 1, so no other cell took the tap or the drag's
        // release.
        Assert.Equal(0, list.cells.Sum(c => c.GetComponent<Cell>()!.clicks) - 1);
    }

    [Fact]
    public void CellsOutsideTheViewportAreClippedInDrawingAndHitTesting()
    {
        using var host = TestHost.Create();
        var (list, _) = MakeList(100);
        list.scrollOffset = 50; // cell 10 peeks in by 50 at the bottom, cell 0 is half out at the top
        foreach (var cell in list.cells) cell.AddComponent<Image>();

        var rects = UiSystem.Of(host).BuildDrawList(host.Scenes.ActiveScene).Commands.OfType<UiRect>().ToList();
        Assert.All(rects, r => Assert.InRange(r.Position.Y + r.Size.Y, 0, 500.001f));
        // Cell 0 shows its lower 50 reference pixels, cut to 25 screen pixels at the top edge.
        Assert.Contains(rects, r => r.Position.Y == 0 && Math.Abs(r.Size.Y - 25) < 0.01f);
        // Cell 10 reaches from 475 to 525 on screen, so its button would be hit at 510 if the
        // viewport's edge at 500 did not clip it.
        Assert.Null(UiSystem.Of(host).Raycast(new Vector2(270, 510)));
    }
}
