using Canvasbeat.Engine;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Game.Play;
using Canvasbeat.Game.Scenes.UI;

namespace Canvasbeat.Game.Scenes;

/// <summary>
/// The pause button in the run's corner and the overlay it opens: a dim that takes every press (so no touch
/// reaches the hint beneath), "Paused", and the Resume and Home buttons.
/// </summary>
public static class PauseOverlay
{
    public const string ButtonName = "PauseButton";
    public const string OverlayName = "PauseOverlay";

    public static PauseController Build(GameObject parent)
    {
        // Over the game's own widgets, under the loading cover of a death or the finish.
        var root = Ui.Screen(parent.CreateChild("PauseCanvas"), sortingOrder: 5);
        var pause = root.AddComponent<PauseController>();
        var column = Ui.Column(root);

        var button = Ui.Button(column, ButtonName, "II", new Color(0, 0, 0, 0.35f), 110, 110, pause.Pause, 46);
        button.gameObject.At(946, 150, 110, 110);

        var overlay = Ui.Child(root, OverlayName);
        overlay.Rect().Stretch();
        Ui.Fill(overlay, "Dim", Palette.Dim, blocksPointer: true);
        var card = Ui.Panel(Ui.Column(overlay), "Card", Palette.Card, 760, 700, 0.12f).gameObject;
        card.Centred(560, 760, 700);
        Ui.Label(card, "Heading", "Paused", 90, Palette.Text).gameObject.Centred(60, 700, 120);
        Ui.Label(card, "Keys", "Esc resumes", 36, Palette.Muted).gameObject.Centred(190, 700, 60);
        Ui.Button(card, "ResumeButton", "▶ Resume", Palette.Teal, 560, 150, pause.Resume, 56).gameObject.Centred(290, 560, 150);
        Ui.Button(card, "PauseHomeButton", "Home", Palette.CardSelected, 560, 150, pause.Home, 52).gameObject.Centred(480, 560, 150);

        pause.overlay = overlay;
        pause.pauseButton = button.gameObject;
        overlay.SetActive(false);
        return pause;
    }
}
