using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.UI;
using Canvasbeat.Game.Songs;
using Quorvel.Framework;

namespace Canvasbeat.Game.Scenes.UI;

/// <summary>The song list's cell: a card with the order number, the song's picture, title, stars, length and best score, preview and a play or ad badge.</summary>
public static class SongCell
{
    /// <summary>
    /// The song list uses this as its cell size and the card is drawn equally high, so the gap
    /// between cards comes from the list's spacing.
    /// </summary>
    public const float Height = 190;
    public const string Name = "SongCell";

    public static GameObject Create()
    {
        var cell = GameObject.CreateTemplate(Name);
        cell.AddComponent<RectTransform>();
        var item = cell.AddComponent<SongListItem>();

        var card = Ui.Panel(cell, "Card", Palette.Card, 1000, Height, 0.28f).gameObject;
        card.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(1000, Height));
        Ui.Area(card, item.OnItemClick);

        var order = Ui.Label(card, "Order", "1.", 46, Palette.Muted, TextAnchor.MiddleRight);
        order.gameObject.At(10, 0, 75, Height);
        item.orderText = order;

        // Title, artist, stars and best score in a column that ends before the preview button: a long title
        // ends in "…", and whatever still runs long is cut at the column's edge, never drawn under the button.
        var column = Ui.Child(card, "TextColumn");
        column.At(TextLeft, 0, TextRight - TextLeft, Height);
        column.AddComponent<RectMask>();

        Picture(cell, card, column);

        var title = Ui.Label(column, "Title", "", 48, Palette.Text, TextAnchor.MiddleLeft);
        title.gameObject.At(0, 14, TextRight - TextLeft, 66);
        title.ellipsis = true;
        item.nameText = title;

        var artist = Ui.Label(column, "Artist", "", 32, Palette.Muted, TextAnchor.MiddleLeft);
        artist.gameObject.At(0, 80, TextRight - TextLeft, 40);
        artist.ellipsis = true;
        item.artistText = artist;

        var stars = Widgets.Stars(column, "Stars", 3, StarSize, StarSpacing);
        stars.gameObject.At(0, 126, StarsWidth, StarSize);
        item.m_starList = stars;

        var preview = Ui.Button(card, "PreviewButton", "♪", Palette.CardSelected, 120, 120, item.OnItemPreviewClick, 60, Palette.Teal);
        preview.gameObject.At(640, 35, 120, 120);

        var play = Ui.Panel(card, "PlayIcon", Palette.Coral, 190, 110, 0.5f);
        play.gameObject.At(785, 40, 190, 110);
        Ui.Label(play.gameObject, "Caption", "▶ PLAY", 42, Palette.Text);
        item.m_PlayIcon = play;

        var ads = Ui.Panel(card, "AdsIcon", Palette.Gold, 190, 110, 0.5f);
        ads.gameObject.At(785, 40, 190, 110);
        Ui.Label(ads.gameObject, "Caption", "▶ AD", 42, Palette.Background);
        ads.gameObject.SetActive(false);
        item.m_AdsIcon = ads;
        return cell;
    }

    /// <summary>Where the title, artist and stars start: right of the picture.</summary>
    private const float TextLeft = 305;
    /// <summary>Where they end: short of the preview button at 640.</summary>
    private const float TextRight = 628;
    private const float StarSize = 38;
    private const float StarSpacing = 8;
    private const float StarsWidth = 3 * StarSize + 2 * StarSpacing;

    /// <summary>The song's picture at the card's left, its lock, and its length and best score beside the stars.</summary>
    private static void Picture(GameObject cell, GameObject card, GameObject column)
    {
        var picture = cell.AddComponent<SongCardPicture>();
        const float thumbHeight = 120;
        var thumb = Ui.Child(card, "Thumb").AddComponent<RawImage>();
        thumb.gameObject.At(100, (Height - thumbHeight) / 2, thumbHeight * SongThumbnails.Width / SongThumbnails.Height, thumbHeight);
        thumb.raycastTarget = false;
        picture.thumb = thumb;
        var padlock = Ui.Child(thumb.gameObject, "Lock").AddComponent<Image>();
        padlock.gameObject.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(64, 64));
        padlock.sprite = Shapes.Lock();
        padlock.color = Palette.Gold;
        padlock.raycastTarget = false;
        picture.padlock = padlock.gameObject;
        // The length on the picture's corner, as players know it from video lists.
        var badge = Ui.Panel(thumb.gameObject, "LengthBadge", new Canvasbeat.Engine.Rendering.Color(0.05f, 0.05f, 0.08f, 0.78f), 84, 36, 0.3f);
        badge.gameObject.Rect().Place(new Vector2(1, 0), new Vector2(84, 36), new Vector2(-4, 4));
        badge.raycastTarget = false;
        picture.length = Ui.Label(badge.gameObject, "Length", "", 28, Palette.Text);
        // Room for a five-digit best score beside the stars.
        var details = Ui.Label(column, "Details", "", 30, Palette.Muted, TextAnchor.MiddleLeft);
        details.gameObject.At(StarsWidth + 14, 126, TextRight - TextLeft - StarsWidth - 14, StarSize);
        picture.details = details;
    }
}
