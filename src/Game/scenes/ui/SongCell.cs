using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.UI;
using Quorvel.Framework;

namespace Canvasbeat.Game.Scenes.UI;

/// <summary>The song list's cell: a card with the order number, title, stars, preview and a play or ad badge.</summary>
public static class SongCell
{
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
        order.gameObject.At(20, 0, 90, Height);
        item.orderText = order;

        var title = Ui.Label(card, "Title", "", 52, Palette.Text, TextAnchor.MiddleLeft);
        title.gameObject.At(140, 14, 490, 66);
        item.nameText = title;

        var artist = Ui.Label(card, "Artist", "", 32, Palette.Muted, TextAnchor.MiddleLeft);
        artist.gameObject.At(140, 80, 490, 40);
        item.artistText = artist;

        var stars = Widgets.Stars(card, "Stars", 3, 42, 10);
        stars.gameObject.At(140, 126, 150, 42);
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
}
