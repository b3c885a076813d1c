/*
 * Builds two look-alike views, a dimmed screen with one captioned card, that differ in template
 * name, caption and controller. Both factories go through the same private builder, then attach
 * their controller last and get the GameObject back in one chained expression.
 */
using Canvasbeat.Engine;
using Quorvel.Framework;

namespace Canvasbeat.Game.Scenes.UI;

/// <summary>What shows under a rewarded video (the video itself draws over everything).</summary>
public static class AdsView
{
    public const string Tag = "ads";
    public const string PreviewTag = "preview";

    public static GameObject Create() => Build("AdsView", "Getting your video…").AddComponentAndReturn<AdsController>();

    public static GameObject CreatePreview() => Build("PreviewView", "Preview: watch a video to unlock the song").AddComponentAndReturn<PreviewController>();

    private static GameObject Build(string name, string caption)
    {
        var root = Ui.Screen(GameObject.CreateTemplate(name));
        // The stretched image becomes a raycast target, so it catches the pointer instead of what
        // lies beneath.
        Ui.Fill(root, "Dim", Palette.Dim, blocksPointer: true);
        var column = Ui.Column(root);
        var card = Ui.Panel(column, "Card", Palette.Card, 900, 220, 0.3f).gameObject;
        card.Centred(850, 900, 220);
        Ui.Label(card, "Text", caption, 44, Palette.Text);
        return root;
    }

    private static GameObject AddComponentAndReturn<T>(this GameObject go) where T : Component, new()
    {
        go.AddComponent<T>();
        return go;
    }
}
