using System.Numerics;
using Canvasbeat.Engine.UI;

namespace Canvasbeat.Engine.Tests.UI;

/// <summary>A canvas of the default 1080 × 1920 reference on the default 540 × 960 screen: one reference pixel is half a screen pixel.</summary>
internal static class UiFixture
{
    public static GameObject Canvas(string name = "Canvas") => new GameObject(name).With<Canvas>().gameObject;

    /// <summary>A child of <paramref name="parent"/> with a rectangle given by its top-left corner and size, in reference pixels from the parent's top left.</summary>
    public static GameObject Box(GameObject parent, string name, float left, float top, float width, float height)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(width, height), new Vector2(left, -top), new Vector2(0, 1));
        return go;
    }

    public static T With<T>(this GameObject go) where T : Component, new() => go.AddComponent<T>();
}
