/*
 * Lays out the result screen as a template and hands the parts that change with a run to the
 * ResultScreenController on its root. The title, best score and statistics start empty and the
 * score at 0, as places to be filled. Controller and listener are added first, since the home and
 * replay buttons bind to the one and the notice and loading overlay are stored in the other at the
 * end.
 */
using Canvasbeat.Engine;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Engine.UI;
using Quorvel.Framework;

namespace Canvasbeat.Game.Scenes.UI;

/// <summary>The result screen's view in pack01: the song, its painting, stars and score with the best and the run's streak, suggestions, home and replay.</summary>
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
        // The glow runs from -300 to 600 down the column, behind the heading and much of the
        // painting, so it must leave the pointer alone.
        glow.GetComponent<Image>()!.raycastTarget = false;

        Ui.Label(column, "Heading", "RESULT", 40, Palette.Muted).gameObject.Centred(36, 600, 60);
        result.m_songTitleText = Ui.Label(column, "SongTitle", "", 70, Palette.Text);
        result.m_songTitleText.gameObject.Centred(92, 1000, 100);

        // The run's painting, large, on a frame in the easel's colour.
        var frame = Ui.Panel(column, "PaintingFrame", new Color(0.22f, 0.16f, 0.12f), 824, 540, 0.04f).gameObject;
        frame.Centred(200, 824, 540);
        frame.GetComponent<Image>()!.raycastTarget = false;
        var painting = Ui.Child(frame, "Painting").AddComponent<RawImage>();
        // An inset of 12 on each side leaves 800 by 516 for the picture, with the frame showing
        // around it.
        painting.gameObject.Rect().Stretch(12, 12, 12, 12);
        painting.color = Color.white;
        painting.raycastTarget = false;
        result.m_painting = painting;

        var stars = Widgets.Stars(column, "Stars", 3, 120, 30);
        // The width is that of the stars themselves: three of 120 and two gaps of 30 make 420.
        stars.gameObject.Centred(760, 420, 120);
        result.m_starList = stars;

        result.m_ScoreText = Ui.Label(column, "Score", "0", 96, Palette.Gold);
        result.m_ScoreText.gameObject.Centred(885, 600, 110);
        result.m_newBest = Ui.Label(column, "NewBest", "New best!", 44, Palette.Coral).gameObject;
        // Centred places the label on the column's middle line, and the position set after it
        // moves it 380 to the right, beside the score. Upwards is positive there, so -915 repeats
        // the 915 from the top; change both together.
        result.m_newBest.Centred(915, 300, 60).anchoredPosition = new System.Numerics.Vector2(380, -915);
        result.m_bestText = Ui.Label(column, "BestScore", "", 36, Palette.Muted);
        result.m_bestText.gameObject.Centred(995, 900, 50);
        result.m_statsText = Ui.Label(column, "RunStats", "", 36, Palette.Muted);
        result.m_statsText.gameObject.Centred(1045, 1000, 50);

        Ui.Label(column, "SuggestCaption", "Play next", 44, Palette.Text, TextAnchor.MiddleLeft).gameObject.At(60, 1105, 600, 70);
        var listArea = Ui.Child(column, "ListArea");
        // The list starts 5 below the caption, which ends at 1105 + 70 = 1175, and stops 40 above
        // the buttons, whose tops are at 60 + 140 = 200 from the bottom.
        listArea.Rect().Stretch(top: 1180, bottom: 240);
        result.m_SongList = Widgets.SongList(listArea, "Suggestions");

        // Centred 250 to either side and 440 wide, the two buttons leave a gap of 60 in the
        // middle.
        Ui.Button(column, "HomeButton", "Home", Palette.CardSelected, 440, 140, result.Home, 52).gameObject.FromBottom(60, 440, 140, -250);
        Ui.Button(column, "ReplayButton", "Replay", Palette.Coral, 440, 140, result.Restart, 52).gameObject.FromBottom(60, 440, 140, 250);

        listener.noInternetAnimation = Widgets.NoVideoNotice(column);
        listener.loadingScreen = Widgets.LoadingOverlay(root);
        return root;
    }
}
