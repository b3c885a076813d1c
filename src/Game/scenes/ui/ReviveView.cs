using Canvasbeat.Engine;
using Quorvel.Framework;

namespace Canvasbeat.Game.Scenes.UI;

/// <summary>The revive screen's view in pack01: over the paused game, the song, a countdown, continue and no thanks.</summary>
public static class ReviveView
{
    public const string Tag = "revive";

    public static GameObject Create()
    {
        var root = Ui.Screen(GameObject.CreateTemplate("ReviveView"));
        var revive = root.AddComponent<ReviveController>();

        Ui.Fill(root, "Dim", Palette.Dim, blocksPointer: true);
        var column = Ui.Column(root);
        var card = Ui.Panel(column, "Card", Palette.Card, 900, 1060, 0.12f).gameObject;
        card.Centred(380, 900, 1060);

        Ui.Label(card, "Heading", "Missed!", 92, Palette.Coral).gameObject.Centred(60, 800, 120);
        revive.m_songTitleText = Ui.Label(card, "SongTitle", "", 50, Palette.Muted);
        revive.m_songTitleText.gameObject.Centred(185, 800, 70);

        var ring = Ui.Panel(card, "CountDownRing", Palette.CardSelected, 260, 260, 0.5f).gameObject;
        ring.Centred(300, 260, 260);
        revive.m_countDownText = Ui.Label(ring, "CountDown", "2", 130, Palette.Text);

        var cont = Ui.Button(card, "ContinueButton", "▶  Continue (video)", Palette.Teal, 720, 160, revive.Continue, 52);
        cont.gameObject.Centred(640, 720, 160);
        Ui.Label(card, "Hint", "Watch a short video to keep painting", 36, Palette.Muted).gameObject.Centred(815, 800, 50);

        var noThanks = Ui.Button(card, "NoThanksButton", "No thanks", Palette.Card, 400, 110, revive.Quit, 44, Palette.Muted);
        noThanks.gameObject.Centred(900, 400, 110);
        revive.m_noThanks = noThanks;

        revive.noInternetAnimation = Widgets.NoVideoNotice(column);
        return root;
    }
}
