using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Engine.Scenes;
using Canvasbeat.Engine.UI;

namespace Canvasbeat.App.Play;

/// <summary>
/// What the window shows until the boot scene exists: a lit stage with a few shapes, a canvas being
/// painted, a drop with a trail, a paint fountain and the title in widgets, so every kind of drawing is on screen.
/// </summary>
public static class PlaceholderScene
{
    public const string Name = "Placeholder";

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.backgroundColor = new Color(0.07f, 0.08f, 0.13f);
        camera.fieldOfView = 55;
        camera.transform.position = new Vector3(0, 3.4f, -9.5f);
        camera.transform.LookAt(new Vector3(0, 1.5f, 0));

        Shape("Floor", MeshKind.Box, new Vector3(0, -0.05f, 0), new Vector3(10, 0.1f, 14), new Color(0.2f, 0.22f, 0.3f));
        Shape("Red Box", MeshKind.Box, new Vector3(-1.7f, 0.6f, -0.8f), new Vector3(1.1f), new Color(0.92f, 0.3f, 0.32f))
            .AddComponent<Spinner>().degreesPerSecond = 40;
        Shape("Green Sphere", MeshKind.Sphere, new Vector3(0, 0.65f, -1.6f), new Vector3(1.3f), new Color(0.3f, 0.8f, 0.45f));
        Shape("Blue Pillar", MeshKind.Cylinder, new Vector3(1.8f, 0.8f, -0.3f), new Vector3(0.9f, 0.8f, 0.9f), new Color(0.3f, 0.5f, 0.95f));

        var canvas = Shape("Canvas", MeshKind.Quad, new Vector3(0, 2.9f, 2.5f), new Vector3(3.4f, 3.4f, 1), Color.white);
        canvas.GetComponent<MeshRenderer>()!.material.unlit = true;
        canvas.AddComponent<CanvasPainter>();

        var drop = Shape("Drop", MeshKind.Sphere, new Vector3(0, 1.6f, 0), new Vector3(0.35f), new Color(1f, 0.8f, 0.2f));
        drop.AddComponent<Orbiter>();
        var trail = drop.AddComponent<TrailRenderer>();
        trail.material = new Material(new Color(1f, 0.75f, 0.2f, 0.9f));
        trail.time = 0.6f;
        trail.startWidth = 0.3f;

        var fountain = new GameObject("Fountain");
        fountain.transform.position = new Vector3(1.8f, 1.65f, -0.3f);
        var particles = fountain.AddComponent<ParticleSystem>();
        particles.startColor = new Color(0.55f, 0.8f, 1f);
        particles.emissionRate = 40;
        particles.startLifetime = 0.9f;
        particles.startSpeed = 2.5f;
        particles.startSize = 0.12f;

        Title();
    }

    /// <summary>The title over the stage, as widgets laid out over a portrait reference screen.</summary>
    private static void Title()
    {
        var canvas = new GameObject("Title Canvas").AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1080, 1920);
        // Matching the height keeps the title in proportion in a landscape window too.
        canvas.matchWidthOrHeight = 1;

        var banner = canvas.gameObject.CreateChild("Banner").AddComponent<Image>();
        banner.color = new Color(0, 0, 0, 0.35f);
        banner.raycastTarget = false;
        var bar = banner.rectTransform;
        bar.anchorMin = new Vector2(0, 1);
        bar.anchorMax = new Vector2(1, 1);
        bar.pivot = new Vector2(0.5f, 1);
        bar.sizeDelta = new Vector2(0, 300);

        Label(banner.gameObject, "Title", "Canvasbeat", 115, Color.white).rectTransform.Stretch(bottom: 110, top: 30);
        Label(banner.gameObject, "Tagline", "Catch the beat, paint the canvas", 46, new Color(0.85f, 0.88f, 1f)).rectTransform.Stretch(bottom: 30, top: 200);
        Label(canvas.gameObject, "Hint", "Esc to quit", 44, new Color(1, 1, 1, 0.6f)).rectTransform
            .Place(new Vector2(0.5f, 0), new Vector2(1080, 80), new Vector2(0, 40));
    }

    private static Text Label(GameObject parent, string name, string text, float size, Color color)
    {
        var label = parent.CreateChild(name).AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        return label;
    }

    private static GameObject Shape(string name, MeshKind mesh, Vector3 position, Vector3 scale, Color color)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.localScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.material = new Material(color);
        return go;
    }
}
