/*
 * Builds a single how-to-play page: a heading, the instructions and one button in a centred
 * column, with the tutorial component on the root handling the button's click.
 */
using Canvasbeat.Engine;
using Quorvel.Framework;

namespace Canvasbeat.Game.Scenes.UI;

/// <summary>The tutorial's view in pack01: how to play, and a button for the next step.</summary>
public static class TutorialView
{
    public const string Tag = "tutorial";

    public static GameObject Create()
    {
        var root = Ui.Screen(GameObject.CreateTemplate("TutorialView"));
        var tutorial = root.AddComponent<Tutorial>();
        // Stretched over the root instead of the column, so the colour also fills the sides when
        // the window is wider than the layout.
        Ui.Fill(root, "Background", Palette.Background);
        var column = Ui.Column(root);
        Ui.Label(column, "Heading", "How to play", 84, Palette.Text).gameObject.Centred(300, 900, 120);
        Ui.Label(column, "Step", "Drag to swing the paddle.\nCatch every drop to paint the picture.", 48, Palette.Muted).gameObject.Centred(520, 960, 260);
        Ui.Button(column, "NextButton", "Next →", Palette.Coral, 560, 150, tutorial.NextStep, 56).gameObject.FromBottom(200, 560, 150);
        return root;
    }
}
