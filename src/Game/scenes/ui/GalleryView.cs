/*
 * Builds the gallery screen as a template and connects it to the GalleryController on its root.
 * Create makes the controller first, because the back button and the viewer take their handlers
 * from it, then stores the list, the empty notice and the viewer's widgets in its fields. Row
 * makes the template for one line of the grid, where each tile's GalleryTile holds its own picture
 * and texts and answers its own taps.
 */
using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Engine.UI;
using Canvasbeat.Game.Paintings;

namespace Canvasbeat.Game.Scenes.UI;

/// <summary>The gallery screen's view in pack01: a heading, back, the grid of paintings and the full-size viewer over it.</summary>
public static class GalleryView
{
    public const string Tag = "gallery";
    public const float RowHeight = 330;
    private const float TileWidth = 320;
    /// <summary>
    /// The height a picture has at full tile width in the shelf's proportions. Multiplying by the
    /// float width first keeps the division from being cut to a whole number.
    /// </summary>
    private const float ThumbHeight = TileWidth * PaintingShelf.ThumbHeight / PaintingShelf.ThumbWidth;

    public static GameObject Create()
    {
        var root = Ui.Screen(GameObject.CreateTemplate("GalleryView"));
        var gallery = root.AddComponent<GalleryController>();

        Ui.Fill(root, "Background", Palette.Background, blocksPointer: true);
        var column = Ui.Column(root);
        Ui.Button(column, "BackButton", "← Back", Palette.CardSelected, 210, 110, gallery.Back, 38).gameObject.At(40, 75, 210, 110);
        Ui.Label(column, "Heading", "Gallery", 80, Palette.Text).gameObject.Centred(70, 600, 120);

        var area = Ui.Child(column, "ListArea");
        area.Rect().Stretch(top: 230, bottom: 40);
        var listObject = Ui.Child(area, "Paintings");
        listObject.Rect().Stretch();
        var list = listObject.AddComponent<GalleryList>();
        list.color = new Color(0, 0, 0, 0);
        // Must stay the height that Row gives its tiles, or the rows would overlap or drift apart.
        list.cellSize = RowHeight;
        list.spacing = 20;
        list.paddingTop = 10;
        list.paddingBottom = 40;
        list.cellTemplate = Row();
        gallery.list = list;

        var empty = Ui.Label(column, "EmptyNotice", "No paintings yet.\nFinish a song and its canvas is kept here.", 44, Palette.Muted);
        empty.gameObject.Centred(700, 900, 160);
        gallery.emptyNotice = empty.gameObject;

        // The viewer covers the grid; a tap anywhere on it closes it.
        var viewer = Ui.Fill(root, "Viewer", new Color(0.05f, 0.04f, 0.08f, 0.92f), blocksPointer: true).gameObject;
        Ui.Area(viewer, gallery.Close);
        var viewColumn = Ui.Column(viewer, "ViewerColumn");
        var frame = Ui.Panel(viewColumn, "Frame", new Color(0.22f, 0.16f, 0.12f), 1040, 680, 0.03f).gameObject;
        frame.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(1040, 680), new Vector2(0, 60));
        // Frame and picture let the pointer through to the viewer behind them, so a tap on the
        // painting closes it too.
        frame.GetComponent<Image>()!.raycastTarget = false;
        var image = Ui.Child(frame, "Painting").AddComponent<RawImage>();
        image.gameObject.Rect().Stretch(14, 14, 14, 14);
        image.raycastTarget = false;
        gallery.viewerImage = image;
        var caption = Ui.Label(viewColumn, "ViewerCaption", "", 42, Palette.Text);
        // The frame's centre is 60 above the middle, so its lower edge is at 60 - 340 = -280; the
        // caption's box starts at -305, 25 below it.
        caption.gameObject.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(1040, 70), new Vector2(0, -340));
        gallery.viewerCaption = caption;
        gallery.viewer = viewer;
        return root;
    }

    /// <summary>A row of the grid: three tiles side by side.</summary>
    private static GameObject Row()
    {
        var row = GameObject.CreateTemplate("GalleryRow");
        row.AddComponent<RectTransform>();
        for (var k = 0; k < GalleryList.Columns; k++)
        {
            var tile = Ui.Child(row, "Tile" + k);
            // Subtracting 1 centres the row only for three columns: the tiles stand at -350, 0 and
            // 350, with 30 between them. Another column count needs another offset.
            tile.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(TileWidth, RowHeight), new Vector2((k - 1) * (TileWidth + 30), 0));
            var face = tile.AddComponent<GalleryTile>();
            var card = Ui.Panel(tile, "Card", Palette.Card, TileWidth, RowHeight, 0.08f).gameObject;
            card.Rect().Stretch();
            Ui.Area(card, face.OnClick);
            var thumb = Ui.Child(card, "Thumb").AddComponent<RawImage>();
            // The width loses 24, and the height loses the same share of itself, not 24, so the
            // picture keeps its proportions: both shrink to 296/320 of the full size.
            thumb.gameObject.At(12, 12, TileWidth - 24, ThumbHeight - 24 * ThumbHeight / TileWidth);
            thumb.raycastTarget = false;
            face.thumb = thumb;
            var song = Ui.Label(card, "Song", "", 34, Palette.Text);
            // The song takes 222 to 272 from the top of the 330 high tile and the detail 272 to
            // 316, so a change to one box must move the other.
            song.gameObject.At(10, RowHeight - 108, TileWidth - 20, 50);
            face.song = song;
            var detail = Ui.Label(card, "Detail", "", 28, Palette.Muted);
            detail.gameObject.At(10, RowHeight - 58, TileWidth - 20, 44);
            face.detail = detail;
        }
        return row;
    }
}
