/*
 * Builds the two pieces of interface that one MusicFolderSetting drives: its row on the settings
 * card and the editor laid over the screen. AddRow creates the component on the root and returns
 * it; AddEditor takes it and fills in the remaining fields, so the row comes first. The class
 * keeps no state, and the buttons call straight into the component.
 */
using Canvasbeat.Engine;
using Canvasbeat.Engine.UI;
using Canvasbeat.Game.Screens;

namespace Canvasbeat.Game.Scenes.UI;

/// <summary>The settings screen's music folder: its row on the settings card, and the card that changes it.</summary>
public static class MusicFolderView
{
    /// <summary>
    /// Width of the text boxes that start at 60: on the 900 wide editor card it leaves 60 free on
    /// the right as well.
    /// </summary>
    const float Inner = 780;

    /// <summary>The row at <paramref name="top"/> of the settings card, 210 high: name, Change button, the folder and how its catching up goes.</summary>
    public static MusicFolderSetting AddRow(GameObject card, GameObject root, float top)
    {
        var setting = root.AddComponent<MusicFolderSetting>();
        // Set 10 lower than the button and 20 less high, so both are centred 50 below the row's
        // top.
        Ui.Label(card, "MusicFolderName", "Music folder", 46, Palette.Text, TextAnchor.MiddleLeft).gameObject.At(60, top + 10, 500, 80);
        var change = Ui.Button(card, "MusicFolderButton", "Change", Palette.CardSelected, 240, 100, setting.Open, 42);
        change.gameObject.At(600, top, 240, 100);
        setting.changeCaption = change.GetComponentInChildren<Text>();
        // The folder takes 110 to 165 below the top and the status 165 to 210, which makes up the
        // 210 the caller has to leave free.
        setting.folderText = Ui.Label(card, "MusicFolderPath", MusicFolderSetting.None, 38, Palette.Text, TextAnchor.MiddleLeft);
        setting.folderText.gameObject.At(60, top + 110, Inner, 55);
        setting.statusText = Ui.Label(card, "MusicFolderStatus", "", 30, Palette.Muted, TextAnchor.MiddleLeft);
        setting.statusText.gameObject.At(60, top + 165, Inner, 45);
        return setting;
    }

    /// <summary>The card over the whole settings screen, hidden until Change is pressed.</summary>
    public static void AddEditor(GameObject root, MusicFolderSetting setting)
    {
        var editor = Ui.Child(root, "MusicFolderEditor");
        editor.Rect().Stretch();
        // Takes the pointer over the whole screen, so the settings behind cannot be pressed while
        // the editor is open.
        Ui.Fill(editor, "Dim", Palette.Dim, blocksPointer: true);
        var column = Ui.Column(editor);
        var card = Ui.Panel(column, "Card", Palette.Card, 900, 760, 0.08f).gameObject;
        card.Centred(500, 900, 760);
        Ui.Label(card, "Heading", "Music folder", 64, Palette.Text).gameObject.Centred(35, Inner, 90);

        var field = Ui.Panel(card, "MusicFolderField", Palette.Background, 800, 110, 0.25f).gameObject;
        field.At(50, 150, 800, 110);
        setting.fieldText = Ui.Label(field, "Typed", "", 40, Palette.Text, TextAnchor.MiddleLeft);
        setting.fieldText.gameObject.At(30, 0, 740, 110);

        Ui.Label(card, "Hint", "Type or paste (Ctrl+V) the folder's whole path,\nor drop the folder onto the window. Its music\nbecomes songs; the folder itself is never changed.",
            30, Palette.Muted, TextAnchor.UpperLeft).gameObject.At(60, 280, Inner, 120);
        setting.problemText = Ui.Label(card, "Problem", "", 32, Palette.Coral, TextAnchor.UpperLeft);
        // The box ends at 400 + 175 = 575, so a message of several lines still stays clear of the
        // buttons at 610.
        setting.problemText.gameObject.At(60, 400, Inner, 175);

        // Three buttons of 250 with gaps of 25 run from 50 to 850, leaving 50 at each side of the
        // card.
        Ui.Button(card, "MusicFolderSave", "Save", Palette.Teal, 250, 110, setting.Save, 46).gameObject.At(50, 610, 250, 110);
        Ui.Button(card, "MusicFolderClear", "No folder", Palette.CardSelected, 250, 110, setting.ClearFolder, 42).gameObject.At(325, 610, 250, 110);
        Ui.Button(card, "MusicFolderCancel", "Cancel", Palette.CardSelected, 250, 110, setting.Cancel, 46).gameObject.At(600, 610, 250, 110);
        setting.editor = editor;
        // Hiding the editor leaves the component running, since that sits on the root given to
        // AddRow and not in here.
        editor.SetActive(false);
    }
}
