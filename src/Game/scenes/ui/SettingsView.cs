using Canvasbeat.Engine;
using Quorvel.Framework;

namespace Canvasbeat.Game.Scenes.UI;

/// <summary>The settings screen's view in pack01, over the home screen: reset progress and back.</summary>
public static class SettingsView
{
    public const string Tag = "settings";

    public static GameObject Create()
    {
        var root = Ui.Screen(GameObject.CreateTemplate("SettingsView"));
        var settings = root.AddComponent<SettingController>();

        Ui.Fill(root, "Dim", Palette.Dim, blocksPointer: true);
        var column = Ui.Column(root);
        var card = Ui.Panel(column, "Card", Palette.Card, 900, 820, 0.12f).gameObject;
        card.Centred(500, 900, 820);
        Ui.Label(card, "Heading", "Settings", 80, Palette.Text).gameObject.Centred(60, 800, 110);
        Ui.Label(card, "ResetInfo", "Reset deletes your stars and unlocked songs.", 36, Palette.Muted).gameObject.Centred(220, 820, 60);
        Ui.Button(card, "ResetButton", "Reset progress", Palette.Danger, 620, 150, settings.Reset, 52).gameObject.Centred(320, 620, 150);
        Ui.Button(card, "BackButton", "← Back", Palette.CardSelected, 620, 150, settings.Back, 52).gameObject.Centred(560, 620, 150);
        return root;
    }
}
