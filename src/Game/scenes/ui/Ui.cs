using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Engine.UI;

namespace Canvasbeat.Game.Scenes.UI;

/// <summary>Small builders for the screens' widgets, laid out in reference pixels of a 1080 × 1920 portrait screen.</summary>
public static class Ui
{
    public static readonly Vector2 Reference = new(1080, 1920);

    /// <summary>
    /// A canvas whose content is a centred column one reference screen wide, so wide windows keep the layout;
    /// a window narrower than the reference's shape shrinks it to its width, so the column's sides stay on screen.
    /// </summary>
    public static GameObject Screen(GameObject root, int sortingOrder = 0)
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.referenceResolution = Reference;
        canvas.fitInside = true;
        canvas.sortingOrder = sortingOrder;
        return root;
    }

    public static GameObject Child(GameObject parent, string name)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<RectTransform>();
        return go;
    }

    public static RectTransform Rect(this GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>A centred column of the reference width over the whole height.</summary>
    public static GameObject Column(GameObject parent, string name = "Column")
    {
        var go = Child(parent, name);
        var rt = go.Rect();
        rt.anchorMin = new Vector2(0.5f, 0);
        rt.anchorMax = new Vector2(0.5f, 1);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(Reference.X, 0);
        rt.anchoredPosition = Vector2.Zero;
        return go;
    }

    public static Image Fill(GameObject parent, string name, Color color, bool blocksPointer = false)
    {
        var go = Child(parent, name);
        go.Rect().Stretch();
        var image = go.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = blocksPointer;
        return image;
    }

    /// <summary>A rectangle placed by its top-left corner, measured from the parent's top-left, in reference pixels.</summary>
    public static RectTransform At(this GameObject go, float left, float top, float width, float height)
    {
        var rt = go.Rect();
        rt.Place(new Vector2(0, 1), new Vector2(width, height), new Vector2(left, -top), new Vector2(0, 1));
        return rt;
    }

    /// <summary>A rectangle centred horizontally, its top <paramref name="top"/> below the parent's top.</summary>
    public static RectTransform Centred(this GameObject go, float top, float width, float height)
    {
        var rt = go.Rect();
        rt.Place(new Vector2(0.5f, 1), new Vector2(width, height), new Vector2(0, -top), new Vector2(0.5f, 1));
        return rt;
    }

    /// <summary>A rectangle centred horizontally, its bottom <paramref name="bottom"/> above the parent's bottom.</summary>
    public static RectTransform FromBottom(this GameObject go, float bottom, float width, float height, float x = 0)
    {
        var rt = go.Rect();
        rt.Place(new Vector2(0.5f, 0), new Vector2(width, height), new Vector2(x, bottom), new Vector2(0.5f, 0));
        return rt;
    }

    public static Text Label(GameObject parent, string name, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var go = Child(parent, name);
        go.Rect().Stretch();
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        return t;
    }

    public static Image Panel(GameObject parent, string name, Color color, float width, float height, float radius = 0.3f)
    {
        var go = Child(parent, name);
        var image = go.AddComponent<Image>();
        image.sprite = Shapes.RoundedRect(width, height, radius);
        image.color = color;
        return image;
    }

    /// <summary>A rounded button with a caption; <paramref name="onClick"/> is bound persistently so template copies keep it.</summary>
    public static Button Button(GameObject parent, string name, string caption, Color color, float width, float height,
        Action? onClick, float fontSize = 48, Color? textColor = null)
    {
        var image = Panel(parent, name, color, width, height, 0.5f);
        var button = image.gameObject.AddComponent<Button>();
        if (onClick != null) button.onClick.AddPersistentListener(onClick);
        Label(image.gameObject, "Caption", caption, fontSize, textColor ?? Palette.Text);
        return button;
    }

    /// <summary>A clickable area without a look of its own (the whole of a song's card).</summary>
    public static Button Area(GameObject go, Action onClick)
    {
        var button = go.AddComponent<Button>();
        button.onClick.AddPersistentListener(onClick);
        return button;
    }
}
