/*
 * Builds a demonstration stage in code and supplies the text drawn over it. Build places the
 * camera, the shapes and the particle fountain, using Shape for everything that has a mesh; the
 * moving parts then run through their own components. DrawList is separate: it makes a new list on
 * each call and recognises the stage only by the scene's name, so the scene must carry Name for
 * the title to appear.
 */
using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Engine.Scenes;
using Canvasbeat.Engine.UI;

namespace Canvasbeat.App.Play;

/// <summary>
/// What the window shows until the boot scene exists: a lit stage with a few shapes, a canvas being
/// painted, a drop with a trail, a paint fountain and the title, so every kind of drawing is on screen.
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

        // Shape adds the MeshRenderer first, which CanvasPainter relies on when its Awake assigns
        // the texture. The white colour leaves the painted colours untinted.
        var canvas = Shape("Canvas", MeshKind.Quad, new Vector3(0, 2.9f, 2.5f), new Vector3(3.4f, 3.4f, 1), Color.white);
        canvas.GetComponent<MeshRenderer>()!.material.unlit = true;
        canvas.AddComponent<CanvasPainter>();

        // This position only holds until Orbiter's first Update, which overwrites it; to move the
        // drop's path, change Orbiter.
        var drop = Shape("Drop", MeshKind.Sphere, new Vector3(0, 1.6f, 0), new Vector3(0.35f), new Color(1f, 0.8f, 0.2f));
        drop.AddComponent<Orbiter>();
        var trail = drop.AddComponent<TrailRenderer>();
        trail.material = new Material(new Color(1f, 0.75f, 0.2f, 0.9f));
        trail.time = 0.6f;
        trail.startWidth = 0.3f;

        var fountain = new GameObject("Fountain");
        // Shares x and z with the Blue Pillar, so move the two together.
        fountain.transform.position = new Vector3(1.8f, 1.65f, -0.3f);
        var particles = fountain.AddComponent<ParticleSystem>();
        particles.startColor = new Color(0.55f, 0.8f, 1f);
        // At 40 particles a second living 0.9 seconds each, about 36 are alive at a time.
        particles.emissionRate = 40;
        particles.startLifetime = 0.9f;
        particles.startSpeed = 2.5f;
        particles.startSize = 0.12f;
    }

    /// <summary>The title over the stage, in screen pixels of the current window.</summary>
    public static UiDrawList? DrawList(Scene scene)
    {
        // Null for any other scene keeps this title from being drawn over it.
        if (scene.name != Name) return null;
        var screen = GameHost.Current.Screen;
        // Sizes and offsets are fractions of the height, so the layout scales with the window: at
        // 960 pixels high the top band is about 154 and the title text about 58.
        float w = screen.width, h = screen.height;
        var list = new UiDrawList();
        list.Add(new UiRect(new Vector2(0, 0), new Vector2(w, h * 0.16f), new Color(0, 0, 0, 0.35f)));
        list.Add(new UiText("Canvasbeat", new Vector2(0, h * 0.025f), new Vector2(w, h * 0.08f), h * 0.06f, Color.white, TextAnchor.MiddleCenter));
        list.Add(new UiText("Catch the beat, paint the canvas", new Vector2(0, h * 0.1f), new Vector2(w, h * 0.04f), h * 0.024f,
            new Color(0.85f, 0.88f, 1f), TextAnchor.MiddleCenter));
        list.Add(new UiText("Esc to quit", new Vector2(0, h * 0.94f), new Vector2(w, h * 0.04f), h * 0.02f,
            new Color(1, 1, 1, 0.6f), TextAnchor.MiddleCenter));
        return list;
    }

    private static GameObject Shape(string name, MeshKind mesh, Vector3 position, Vector3 scale, Color color)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.localScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        // A new material per shape lets the caller change one, as Build does with the canvas's
        // unlit flag, without affecting the others.
        renderer.material = new Material(color);
        return go;
    }
}
