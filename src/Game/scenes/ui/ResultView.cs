/*
 * Assembles the result view as one template tree. The controller is added to the root first so
 * that the Home and Replay buttons can bind to its methods. The title, star row, score and
 * suggestion list are built next and stored in its fields. The notice and loading overlay go to
 * the event listener, which also holds the controller.
 */
using Canvasbeat.Engine;
using Canvasbeat.Engine.UI;
using Quorvel.Framework;

namespace Canvasbeat.Game.Scenes.UI;

/// <summary>The result screen's view in pack01: the song, its stars and score, suggestions, home and replay.</summary>
public static class ResultView
{
    public const string Tag = "result";

    public static GameObject Create()
    {
        var root = Ui.Screen(GameObject.CreateTemplate("ResultView"));
        var result = root.AddComponent<ResultScreenController>();
        var listener = root.AddComponent<CustomEventListener>();
        listener.resultScreenController = result;

        Ui.Fill(root, "Background", Palette.Background);
        var column = Ui.Column(root);
        var glow = Ui.Panel(column, "Glow", Palette.BackgroundTop, 1200, 900, 0.5f).gameObject;
        glow.Centred(-300, 1200, 900);
        glow.GetComponent<Image>()!.raycastTarget = false;

        Ui.Label(column, "Heading", "RESULT", 40, Palette.Muted).gameObject.Centred(80, 600, 60);
        result.m_songTitleText = Ui.Label(column, "SongTitle", "", 80, Palette.Text);
        result.m_songTitleText.gameObject.Centred(150, 1000, 110);

        var stars = Widgets.Stars(column, "Stars", 3, 170, 40);
        // The width must match the row's own sum, 3 × 170 + 2 × 40 = 590: the stars sit at fixed
        // offsets from the row's left edge, so another width would put them off centre.
        stars.gameObject.Centred(300, 590, 170);
        result.m_starList = stars;

        Ui.Label(column, "ScoreCaption", "SCORE", 36, Palette.Muted).gameObject.Centred(510, 400, 50);
        result.m_ScoreText = Ui.Label(column, "Score", "0", 110, Palette.Gold);
        result.m_ScoreText.gameObject.Centred(560, 600, 130);

        Ui.Label(column, "SuggestCaption", "Play next", 44, Palette.Text, TextAnchor.MiddleLeft).gameObject.At(60, 720, 600, 70);
        var listArea = Ui.Child(column, "ListArea");
        // The top clears the caption, which ends at 790, and the bottom stays 40 above the
        // buttons, whose tops are 200 from the bottom.
        listArea.Rect().Stretch(top: 800, bottom: 240);
        result.m_SongList = Widgets.SongList(listArea, "Suggestions");

        // The offsets of -250 and 250 move the two centres apart; with 440-wide buttons the inner
        // edges fall at -30 and 30, a gap of 60.
        Ui.Button(column, "HomeButton", "Home", Palette.CardSelected, 440, 140, result.Home, 52).gameObject.FromBottom(60, 440, 140, -250);
        Ui.Button(column, "ReplayButton", "Replay", Palette.Coral, 440, 140, result.Restart, 52).gameObject.FromBottom(60, 440, 140, 250);

        listener.noInternetAnimation = Widgets.NoVideoNotice(column);
        listener.loadingScreen = Widgets.LoadingOverlay(root);
        return root;
    }
}
