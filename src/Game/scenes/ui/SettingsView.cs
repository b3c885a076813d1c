using Canvasbeat.Engine;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Engine.UI;
using Canvasbeat.Game.Screens;
using Quorvel.Framework;

namespace Canvasbeat.Game.Scenes.UI;

/// <summary>
/// The settings screen's view in pack01, over the home screen: music and sound, the music's volume, the
/// difficulty, the music folder, the audio offset's calibration, reset progress, reduce motion and back.
/// </summary>
public static class SettingsView
{
    public const string Tag = "settings";
    const float Width = 900;
    /// <summary>
    /// Leaves a margin of 50 on each side of the card, the same left edge the volume and difficulty
    /// buttons use.
    /// </summary>
    const float Inner = 800;

    public static GameObject Create()
    {
        var root = Ui.Screen(GameObject.CreateTemplate("SettingsView"));
        var settings = root.AddComponent<SettingController>();
        var panel = root.AddComponent<SettingsPanel>();
        panel.selected = Palette.Teal;
        panel.unselected = Palette.CardSelected;

        Ui.Fill(root, "Dim", Palette.Dim, blocksPointer: true);
        var column = Ui.Column(root);
        var card = Ui.Panel(column, "Card", Palette.Card, Width, 1780, 0.06f).gameObject;
        card.Centred(70, Width, 1780);
        Ui.Label(card, "Heading", "Settings", 80, Palette.Text).gameObject.Centred(40, Inner, 110);

        // Music and sound side by side, so the card has room for the music folder.
        panel.musicLabel = Switch(card, "Music", 170, panel.ToggleMusic, left: 60, labelWidth: 170, at: 230, width: 170);
        panel.soundLabel = Switch(card, "Sound", 170, panel.ToggleSound, left: 450, labelWidth: 170, at: 620, width: 170);

        RowLabel(card, "VolumeName", "Music volume", 300);
        Ui.Button(card, "VolumeDown", "-", Palette.CardSelected, 110, 110, panel.VolumeDown, 60).gameObject.At(50, 385, 110, 110);
        // The row ends where the other rows do, so "100%" keeps clear of the card's rounded edge.
        var track = Ui.Panel(card, "VolumeTrack", new Color(1, 1, 1, 0.12f), 430, 40, 0.5f).gameObject;
        track.At(180, 420, 430, 40);
        var fill = Ui.Child(track, "VolumeFill").AddComponent<Image>();
        fill.gameObject.Rect().Stretch();
        fill.color = Palette.Gold;
        fill.raycastTarget = false;
        panel.volumeFill = fill;
        Ui.Button(card, "VolumeUp", "+", Palette.CardSelected, 110, 110, panel.VolumeUp, 60).gameObject.At(630, 385, 110, 110);
        panel.volumeLabel = Ui.Label(card, "VolumeValue", "", 40, Palette.Text);
        panel.volumeLabel.gameObject.At(750, 405, 100, 70);

        RowLabel(card, "DifficultyName", "Difficulty", 520);
        Action[] pick = [panel.Easy, panel.Normal, panel.Hard];
        string[] names = ["Easy", "Normal", "Hard"];
        panel.difficultyFaces = new Image[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            var button = Ui.Button(card, names[i] + "Button", names[i], Palette.CardSelected, 250, 120, pick[i], 46);
            button.gameObject.At(50 + i * 275, 605, 250, 120);
            panel.difficultyFaces[i] = button.GetComponent<Image>()!;
        }
        Ui.Label(card, "DifficultyInfo", "Harder sends more drops.\nA song keeps one stars record at any difficulty.", 32, Palette.Muted)
            .gameObject.Centred(735, Inner, 90);

        var folder = MusicFolderView.AddRow(card, root, 850);

        Ui.Button(card, "CalibrateButton", "Audio offset: calibrate", Palette.CardSelected, 700, 120, settings.Calibrate, 48)
            .gameObject.Centred(1110, 700, 120);
        settings.resetInfo = Ui.Label(card, "ResetInfo", "Reset deletes your stars and unlocked songs.", 32, Palette.Muted);
        settings.resetInfo.gameObject.Centred(1255, Inner, 50);
        var reset = Ui.Button(card, "ResetButton", "Reset progress", Palette.Danger, 620, 120, settings.Reset, 48);
        reset.gameObject.Centred(1310, 620, 120);
        settings.resetCaption = reset.GetComponentInChildren<Text>();
        panel.reduceMotionLabel = Switch(card, "ReduceMotion", 1460, panel.ToggleReduceMotion, "Reduce motion");
        Ui.Button(card, "BackButton", "← Back", Palette.CardSelected, 620, 120, settings.Back, 48).gameObject.Centred(1620, 620, 120);
        // The folder's card goes over everything else of the screen.
        MusicFolderView.AddEditor(root, folder);
        return root;
    }

    /// <summary>
    /// The text spans 60 to 560 across the card, stopping short of the switch buttons at 600.
    /// </summary>
    private static void RowLabel(GameObject card, string name, string text, float top) =>
        Ui.Label(card, name, text, 46, Palette.Text, TextAnchor.MiddleLeft).gameObject.At(60, top, 500, 80);

    /// <summary>A row with its name on the left and an On/Off button on the right; the button's caption is returned.</summary>
    private static Text Switch(GameObject card, string name, float top, Action toggle, string? caption = null,
        float left = 60, float labelWidth = 500, float at = 600, float width = 240)
    {
        Ui.Label(card, name + "Name", caption ?? name, 46, Palette.Text, TextAnchor.MiddleLeft).gameObject.At(left, top + 15, labelWidth, 80);
        var button = Ui.Button(card, name + "Switch", "On", Palette.CardSelected, width, 110, toggle, 46);
        button.gameObject.At(at, top, width, 110);
        return button.GetComponentInChildren<Text>()!;
    }
}
