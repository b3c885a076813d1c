/*
 * Builds the home screen as a template whose root carries the HomeUI controller, the event
 * listener and the song finder, while a column holds the visible controls. The controller is added
 * before the buttons because they bind to its methods. The widgets it needs later, such as the
 * song list and the song info, are stored in its fields as they are made.
 */
using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.UI;
using Canvasbeat.Game.Screens;
using Quorvel.Framework;

namespace Canvasbeat.Game.Scenes.UI;

/// <summary>The home screen's view in pack01: title, settings, gallery and skin buttons, the song list and the start button.</summary>
public static class HomeView
{
    public const string Tag = "home";

    public static GameObject Create()
    {
        var root = Ui.Screen(GameObject.CreateTemplate("HomeView"));
        var home = root.AddComponent<HomeUI>();
        var listener = root.AddComponent<CustomEventListener>();
        listener.homeUI = home;

        Ui.Fill(root, "Background", Palette.Background);
        var column = Ui.Column(root);
        var glow = Ui.Panel(column, "Glow", Palette.BackgroundTop, 1200, 520, 0.5f).gameObject;
        glow.Centred(-200, 1200, 520);
        // The glow reaches from -200 to 320 down the column, behind the title and the top buttons,
        // and as decoration it must not take the pointer.
        glow.GetComponent<Image>()!.raycastTarget = false;

        var title = Ui.Label(column, "Title", "Canvasbeat", 96, Palette.Text);
        title.gameObject.Centred(70, 700, 120);
        var tagline = Ui.Label(column, "Tagline", "Catch the beat, paint the picture", 40, Palette.Muted);
        tagline.gameObject.Centred(190, 900, 60);

        Ui.Button(column, "NextSkinButton", "Skin", Palette.CardSelected, 150, 110, home.NextSkin, 38).gameObject.At(40, 75, 150, 110);
        Ui.Button(column, "SettingsButton", "Settings", Palette.CardSelected, 210, 110, home.UI_SettingClick, 38).gameObject.At(830, 75, 210, 110);

        var listArea = Ui.Child(column, "ListArea");
        var rt = listArea.Rect();
        // The top edge clears the search row, which ends at 270 + 64 = 334, and the bottom edge
        // clears the song info, which reaches 215 + 70 = 285.
        rt.Stretch(top: 350, bottom: 360);
        home.m_SongList = Widgets.SongList(listArea, "SongList");

        var finder = root.AddComponent<SongFinder>();
        // The finder works on the same list object as the controller, so the list has to exist by
        // now.
        finder.list = home.m_SongList;
        finder.queryText = Ui.Label(column, "FindText", "Type to find a song", 36, Palette.Muted, TextAnchor.MiddleLeft);
        finder.queryText.gameObject.At(60, 270, 700, 64);
        var sort = Ui.Button(column, "SortButton", "Sort: list", Palette.CardSelected, 250, 64, finder.NextOrder, 32);
        sort.gameObject.At(790, 270, 250, 64);
        finder.sortText = sort.GetComponentInChildren<Text>();

        var info = Ui.Child(column, "SongInfo");
        info.FromBottom(215, 1000, 70);
        var infoUi = info.AddComponent<SongInfoUI>();
        infoUi.songNameText = Ui.Label(info, "SongTitle", "", 42, Palette.Muted);
        home.songInfoUI = infoUi;

        // The gallery beside the start button, where the thumb rests.
        Ui.Button(column, "GalleryButton", "Gallery", Palette.CardSelected, 190, 120, home.UI_GalleryClick, 38).gameObject.FromBottom(70, 190, 120, -435);
        // Both buttons are centred 130 above the bottom (70 + 60 and 55 + 75). This one spans -320
        // to 320 and the gallery button ends at -340, leaving 20 between them.
        var start = Ui.Button(column, "StartButton", "▶  PLAY", Palette.Coral, 640, 150, home.StartGame, 60);
        start.gameObject.FromBottom(55, 640, 150);

        listener.noInternetAnimation = Widgets.NoVideoNotice(column);
        listener.loadingScreen = Widgets.LoadingOverlay(root);
        return root;
    }
}
