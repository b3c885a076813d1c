/*
 * Assembles the revive view: a dim layer over the whole root and a card holding the song title,
 * countdown, continue and decline buttons. The controller comes first because both buttons bind to
 * its methods. It then receives the title, countdown text, decline button and notice animator, so
 * it drives the notice itself, with no event listener on this view.
 */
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
        // Low on the screen, so the painting so far shows above it.
        var card = Ui.Panel(column, "Card", Palette.Card, 900, 800, 0.08f).gameObject;
        // On a 1920-high screen the card runs from 1000 to 1800, leaving 120 below it.
        card.Centred(1000, 900, 800);

        Ui.Label(card, "Heading", "Missed!", 84, Palette.Coral).gameObject.Centred(40, 800, 100);
        revive.m_songTitleText = Ui.Label(card, "SongTitle", "", 46, Palette.Muted);
        revive.m_songTitleText.gameObject.Centred(140, 800, 60);

        // Equal sides with a radius of half the shorter side make the rounded rectangle a full
        // disc.
        var ring = Ui.Panel(card, "CountDownRing", Palette.CardSelected, 190, 190, 0.5f).gameObject;
        ring.Centred(215, 190, 190);
        // A label stretches over its parent by default, so the number is centred in the disc
        // without a placement call.
        revive.m_countDownText = Ui.Label(ring, "CountDown", "2", 100, Palette.Text);

        var cont = Ui.Button(card, "ContinueButton", "▶  Continue (video)", Palette.Teal, 720, 140, revive.Continue, 50);
        cont.gameObject.Centred(440, 720, 140);
        Ui.Label(card, "Hint", "Watch a short video to keep painting", 34, Palette.Muted).gameObject.Centred(590, 800, 50);

        var noThanks = Ui.Button(card, "NoThanksButton", "No thanks", Palette.Card, 400, 100, revive.Quit, 42, Palette.Muted);
        noThanks.gameObject.Centred(665, 400, 100);
        revive.m_noThanks = noThanks;

        // Placed against the column, not the card, so its 300 offset counts from the screen's
        // bottom and it appears over the card's lower half.
        revive.noInternetAnimation = Widgets.NoVideoNotice(column);
        return root;
    }
}
