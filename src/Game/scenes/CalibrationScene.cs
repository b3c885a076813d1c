/*
 * Builds the calibration screen in code and wires it to a CalibrationController, which is handed
 * every widget the screen must react to or update. Build lays out a camera, one canvas and its
 * widgets, then attaches a looping click source and the controller to the canvas object. Beat
 * times reach the sound and the controller separately: ClickTrack.Make spaces the clicks by
 * Interval, and the controller gets the same Interval with FirstClick, so the two must stay in
 * step. A saved offset leaves through the onOffsetSaved callback, which BootScene uses to set the
 * host's audio output latency.
 */
using Canvasbeat.Game.Screens;
using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Audio;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Engine.Scenes;
using Canvasbeat.Engine.UI;
using Quorvel.Framework;

namespace Canvasbeat.Game.Scenes;

/// <summary>
/// The audio-offset calibration screen: a title, the beat dot, the tap count and the result over a dark
/// backdrop, a full-screen tap area and a Save button, and the click track looping beneath.
/// </summary>
public static class CalibrationScene
{
    public const string Name = "Calibration";
    /// <summary>
    /// ClickTrack.Make puts its first click at sample 0 and takes no start time, so changing this
    /// alone would move the controller's expected beats but not the sound.
    /// </summary>
    public const double FirstClick = 0;
    public const double Interval = 0.6; // 100 beats a minute: errors up to ±300 ms, the offset's range

    /// <summary>
    /// The callback is captured here and passed to Build when the registry runs the scene's
    /// builder; null means nobody is told of a save.
    /// </summary>
    public static int Register(SceneRegistry registry, Action<int>? onOffsetSaved = null) =>
        registry.Register(Name, scene => Build(scene, onOffsetSaved));

    public static void Build(Scene scene, Action<int>? onOffsetSaved = null)
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.backgroundColor = new Color(0.07f, 0.08f, 0.13f);

        var canvas = new GameObject("Calibration Canvas").AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1080, 1920);
        canvas.fitInside = true;
        var root = canvas.gameObject;

        // Opaque, so the settings screen it is opened from does not show through.
        var backdrop = root.CreateChild("Backdrop").AddComponent<Image>();
        // Taken from the camera so that the backdrop and the clear colour cannot drift apart.
        backdrop.color = camera.backgroundColor;
        backdrop.raycastTarget = false;
        backdrop.rectTransform.Stretch();

        var tapArea = root.CreateChild("Tap Area").AddComponent<TouchArea>();
        // Fully transparent, yet it keeps its raycast target, unlike the backdrop, banner, ring
        // and dot, which turn theirs off so as not to take the taps.
        tapArea.color = new Color(0, 0, 0, 0);
        tapArea.rectTransform.Stretch();

        var banner = root.CreateChild("Banner").AddComponent<Image>();
        banner.color = new Color(0, 0, 0, 0.35f);
        banner.raycastTarget = false;
        var bar = banner.rectTransform;
        // Anchored to both top corners, so a sizeDelta of (0, 300) means the parent's full width
        // and 300 units of height. The title then fills the strip from 30 to 190 below the top and
        // the subtitle the one from 200 to 270.
        bar.anchorMin = new Vector2(0, 1);
        bar.anchorMax = new Vector2(1, 1);
        bar.pivot = new Vector2(0.5f, 1);
        bar.sizeDelta = new Vector2(0, 300);
        Label(banner.gameObject, "Title", "Audio offset", 100, Color.white).rectTransform.Stretch(bottom: 110, top: 30);
        Label(banner.gameObject, "Subtitle", "Tap in time with the clicks", 46, new Color(0.85f, 0.88f, 1f)).rectTransform.Stretch(bottom: 30, top: 200);

        var ring = root.CreateChild("Beat Ring").AddComponent<Image>();
        ring.color = new Color(1, 1, 1, 0.12f);
        ring.raycastTarget = false;
        ring.sprite = Disc();
        ring.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(380, 380), new Vector2(0, 220));
        var dot = root.CreateChild("Beat Dot").AddComponent<Image>();
        dot.raycastTarget = false;
        dot.sprite = ring.sprite;
        // Same centre as the ring and 60 units smaller, which leaves a 30-unit rim of ring round
        // the dot.
        dot.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(320, 320), new Vector2(0, 220));

        var taps = Label(root, "Taps", "", 56, Color.white);
        taps.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 90), new Vector2(0, -60));
        var result = Label(root, "Result", "", 50, new Color(0.85f, 0.88f, 1f));
        result.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 180), new Vector2(0, -220));

        var save = root.CreateChild("Save Button").AddComponent<Button>();
        // Pills in the colours of the other screens' buttons: the main action coral, the way back quiet.
        var face = save.gameObject.AddComponent<Image>();
        face.color = UI.Palette.Coral;
        face.sprite = UI.Shapes.RoundedRect(420, 130, 0.5f);
        face.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(420, 130), new Vector2(0, 260));
        Label(save.gameObject, "Label", "Save", 56, Color.white).rectTransform.Stretch();

        var back = root.CreateChild("Back Button").AddComponent<Button>();
        var backFace = back.gameObject.AddComponent<Image>();
        backFace.color = UI.Palette.CardSelected;
        backFace.sprite = UI.Shapes.RoundedRect(200, 100, 0.5f);
        // Hung from the top left corner; 330 down puts it 30 units below the 300-unit banner.
        backFace.rectTransform.Place(new Vector2(0, 1), new Vector2(200, 100), new Vector2(30, -330), new Vector2(0, 1));
        Label(back.gameObject, "Label", "← Back", 44, Color.white).rectTransform.Stretch();

        Label(root, "Hint", "Space or click: tap    Enter: save    R: again    Esc: leave\nPad A: tap    Start: save    B: leave", 36, new Color(1, 1, 1, 0.6f))
            .rectTransform.Place(new Vector2(0.5f, 0), new Vector2(1080, 120), new Vector2(0, 50));

        var click = root.AddComponent<AudioSource>();
        // At 0.6 s a beat takes 26460 samples, and the default 40 beats make a 24 s loop.
        click.clip = ClickTrack.Make(Interval);
        click.loop = true;

        var controller = root.AddComponent<CalibrationController>();
        controller.clickSource = click;
        controller.tapsLabel = taps;
        controller.resultLabel = result;
        controller.beatDot = dot;
        controller.tapArea = tapArea;
        controller.saveButton = save;
        controller.backButton = back;
        controller.firstClick = FirstClick;
        controller.interval = Interval;
        controller.OnOffsetSaved = onOffsetSaved;
    }

    /// <summary>A white disc with a soft edge, tinted by the image's colour.</summary>
    private static Sprite Disc()
    {
        const int size = 128;
        var texture = new Texture2D(size, size, "disc");
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Measured from the pixel's centre to the texture's centre at (64, 64). Alpha is
                // 64 - d held to 0..1, so only the last unit of radius fades: pixel (127, 64) has
                // d of about 63.5 and gets alpha 126, while the corners get 0.
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f));
                var a = Math.Clamp(size / 2f - d, 0, 1);
                texture.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
            }
        texture.Apply();
        return new Sprite(texture, "disc");
    }

    private static Text Label(GameObject parent, string name, string text, float size, Color color)
    {
        var label = parent.CreateChild(name).AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        return label;
    }
}
