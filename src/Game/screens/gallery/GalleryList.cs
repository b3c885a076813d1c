/*
 * Lays a flat list of paintings out as rows of tiles and reports taps by flat index. Show stores
 * the items and sets the row count, UpdateCell binds one row's tiles to them, and a tapped tile
 * calls Open, which hands its index to onOpen.
 */
using System.Globalization;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Engine.UI;

namespace Canvasbeat.Game.Paintings;

/// <summary>The gallery's scrolling grid: a recycling list whose every cell is a row of <see cref="Columns"/> tiles.</summary>
public class GalleryList : ScrollList
{
    public const int Columns = 3;

    private IReadOnlyList<(PaintingEntry Entry, Texture2D Thumb)> m_items = [];

    public Action<int>? onOpen;
    public IReadOnlyList<(PaintingEntry Entry, Texture2D Thumb)> Items => m_items;

    public void Show(IReadOnlyList<(PaintingEntry, Texture2D)> items)
    {
        m_items = items;
        // Rounds up so a partly filled last row counts: 7 items give (7 + 2) / 3 = 3 rows, none
        // give 0.
        itemCount = (items.Count + Columns - 1) / Columns;
        Refresh();
    }

    public void Open(int index) => onOpen?.Invoke(index);

    protected override void UpdateCell(GameObject cell, int row)
    {
        // Includes inactive tiles, or those hidden by an earlier binding could not be shown again.
        var tiles = cell.GetComponentsInChildren<GalleryTile>(includeInactive: true);
        for (var k = 0; k < tiles.Length; k++)
        {
            var tile = tiles[k];
            // Row 2, tile 1 is item 7; more than Columns tiles in a cell would repeat the next
            // row's items.
            var index = row * Columns + k;
            var shown = index < m_items.Count;
            tile.gameObject.SetActive(shown);
            if (!shown) continue;
            var (entry, thumb) = m_items[index];
            tile.index = index;
            tile.list = this;
            if (tile.thumb != null) tile.thumb.texture = thumb;
            if (tile.song != null) tile.song.text = entry.Name.Song;
            if (tile.detail != null) tile.detail.text = Detail(entry.Name);
        }
    }

    /// <summary>"★★☆  2 Jan 21:30": the stars and the local time it was finished.</summary>
    public static string Detail(PaintingName name) =>
        new string('★', name.Stars) + new string('☆', 3 - name.Stars) + "  " +
        name.FinishedUtc.ToLocalTime().ToString("d MMM HH:mm", CultureInfo.InvariantCulture);
}
