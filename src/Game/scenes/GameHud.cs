using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Engine.UI;

namespace Canvasbeat.Game.Scenes;

/// <summary>
/// The game scene's widgets: the touch field that drives the paddle and the hint, the progress bar and
/// its label, the song's title, the in-game home button, the hold-to-play hint and the loading cover.
/// </summary>
public static class GameHud
{
    public const string TitleName = "SongTitle";
    public const string LoadingLabelName = "LoadingLabel";

    public sealed record Parts(TouchArea TouchField, ProgresBar Progress, Text Title, GameObject HomeButton, Button Home,
        TutManager Hint, GameObject LoadingCover, GameObject DragCaption);

    public static Parts Build(GameObject parent)
    {
        var canvasObject = parent.CreateChild("GameCanvas");
        // Fitted, so the bar, the title and the pause button keep their places in a landscape window too.
        canvasObject.AddComponent<Canvas>().fitInside = true;

        // The whole screen takes the finger: drags swing the paddle, touches release the hint.
        var field = Widget<TouchArea>(canvasObject, "TouchField");
        field.rectTransform.Stretch();

        var bar = Widget<Image>(canvasObject, "ProgressBack", new Color(0, 0, 0, 0.35f));
        bar.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(740, 34), new Vector2(-20, -86));
        var fill = Widget<Image>(bar.gameObject, "ProgressFill", new Color(0.98f, 0.80f, 0.30f));
        fill.rectTransform.Stretch(4, 4, 4, 4);
        fill.fillAmount = 0;
        var label = Widget<Text>(canvasObject, "ProgressLabel");
        label.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(160, 50), new Vector2(440, -86));
        label.fontSize = 34;
        label.text = "0%";
        var progress = canvasObject.AddComponent<ProgresBar>();
        progress.ImgHealtBar = fill;
        progress.TextHealt = label;

        var title = Widget<Text>(canvasObject, TitleName);
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(900, 60), new Vector2(40, -30));
        title.fontSize = 44;

        // A pill in the screens' colours, so the way home reads as part of the app.
        var home = Widget<Button>(canvasObject, "HomeButton");
        home.rectTransform.Place(new Vector2(0, 1), new Vector2(124, 80), new Vector2(18, -38));
        var homeImage = Widget<Image>(home.gameObject, "HomeBack", new Color(0.15f, 0.155f, 0.235f, 0.85f));
        homeImage.rectTransform.Stretch();
        homeImage.sprite = UI.Shapes.RoundedRect(124, 80, 0.5f);
        homeImage.raycastTarget = false;
        var homeLabel = Widget<Text>(home.gameObject, "HomeLabel", new Color(0.97f, 0.97f, 1f));
        homeLabel.rectTransform.Stretch();
        homeLabel.text = "Home";
        homeLabel.fontSize = 32;

        var caption = Widget<Text>(canvasObject, "DragCaption", new Color(1, 1, 1, 0.8f));
        caption.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(1000, 60), new Vector2(0, 40));
        caption.fontSize = 36;
        caption.text = "Drag left and right to swing the paddle";

        // The hint: its first child is the overlay that shows and hides.
        var hintObject = canvasObject.CreateChild("TutManager");
        hintObject.AddComponent<RectTransform>().Stretch();
        var overlay = hintObject.CreateChild("HintOverlay");
        overlay.AddComponent<RectTransform>().Stretch();
        var dim = overlay.AddComponent<Image>();
        dim.color = new Color(0.05f, 0.04f, 0.08f, 0.45f);
        dim.raycastTarget = false;
        var hold = Widget<Text>(overlay, "HoldToPlay");
        hold.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 120), new Vector2(0, -80));
        hold.fontSize = 84;
        hold.text = "Hold to play";
        var how = Widget<Text>(overlay, "HoldToPlayHow", new Color(1, 1, 1, 0.8f));
        how.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 60), new Vector2(0, -170));
        how.fontSize = 38;
        how.text = "Keep a finger down and drag to catch the paint";
        var hint = hintObject.AddComponent<TutManager>();

        var loading = parent.CreateChild("LoadingCanvas");
        var loadingCanvas = loading.AddComponent<Canvas>();
        loadingCanvas.sortingOrder = 10;
        loadingCanvas.fitInside = true;
        // Light enough that the paused game still shows under the revive screen; the label sits where
        // that screen's card covers it once it is up.
        var cover = Widget<Image>(loading, "LoadingCover", new Color(0.10f, 0.09f, 0.13f, 0.35f));
        cover.rectTransform.Stretch();
        var loadingLabel = Widget<Text>(loading, LoadingLabelName);
        loadingLabel.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 200), new Vector2(0, -440));
        loadingLabel.fontSize = 60;
        loadingLabel.text = "Loading…";
        loading.SetActive(false);

        field.onPointerDown.AddListener(_ => hint.OnButtonDown());
        field.onPointerUp.AddListener(_ => hint.OnButtonUp());
        return new Parts(field, progress, title, home.gameObject, home, hint, loading, caption.gameObject);
    }

    private static T Widget<T>(GameObject parent, string name, Color? color = null) where T : Widget, new()
    {
        var go = parent.CreateChild(name);
        go.AddComponent<RectTransform>();
        var w = go.AddComponent<T>();
        if (color is { } c) w.color = c;
        if (w is Image) w.raycastTarget = false;
        return w;
    }
}
