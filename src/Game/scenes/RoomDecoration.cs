/*
 * Builds the room's dressing in two independent steps. Build makes coloured slab templates under
 * an inactive parent, marks four areas with bare transforms, and hands both to a DecorateManager,
 * which is returned for the caller. BuildEndAnimation puts an Animator on the canvas with a rest
 * and a glow state for the picture, and gives its flag names to the PaintingAnimationControler it
 * returns.
 */
using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Animation;
using Canvasbeat.Engine.Rendering;
using L = Canvasbeat.Game.Scenes.GameSceneLayout;

namespace Canvasbeat.Game.Scenes;

/// <summary>The room around the table: floor tiles and wall panels placed by the decorator, and the picture's end animation.</summary>
public static class RoomDecoration
{
    public const string EndFlagGlow = "EndGlow";
    public const string EndFlagPulse = "EndPulse";

    public static DecorateManager Build(GameObject parent, Random? random = null)
    {
        var templates = parent.CreateChild("DecorationTemplates");
        templates.SetActive(false);
        var floors = Slabs(templates, "Floor", new Vector3(5.5f, 0.1f, 26f),
            [new Color(0.20f, 0.18f, 0.24f), new Color(0.24f, 0.20f, 0.22f), new Color(0.17f, 0.20f, 0.24f), new Color(0.22f, 0.22f, 0.19f)]);
        var walls = Slabs(templates, "Wall", new Vector3(0.3f, 12f, 26f),
            [new Color(0.27f, 0.22f, 0.30f), new Color(0.22f, 0.26f, 0.30f), new Color(0.30f, 0.25f, 0.22f)]);
        // A gentle gradient, lighter up high: flat panels read as cardboard.
        foreach (var wall in walls) wall.GetComponentInChildren<MeshRenderer>()!.material.mainTexture = RoomTextures.WallGradient;

        // With a slab centred on its area, a floor spans x 4.85 to 10.35 (7.6 ± 2.75), just where
        // the wall's inner face stands (10.5 − 0.15). Change a slab's size or an area's position
        // together, or a gap or overlap appears.
        var areas = new[]
        {
            Area(parent, "FloorAreaLeft", new Vector3(-7.6f, L.TableY - 1.4f, 6f)),
            Area(parent, "FloorAreaRight", new Vector3(7.6f, L.TableY - 1.4f, 6f)),
            Area(parent, "WallAreaLeft", new Vector3(-10.5f, 3.5f, 6f)),
            Area(parent, "WallAreaRight", new Vector3(10.5f, 3.5f, 6f)),
        };
        var go = parent.CreateChild("DecorateManager");
        // Held inactive until the lists and the draw are set, so the manager first becomes active
        // with its fields filled.
        go.SetActive(false);
        var manager = go.AddComponent<DecorateManager>();
        manager.Floor = floors;
        manager.Wall = walls;
        manager.Area = areas.ToList();
        // The upper bound is exclusive: (0, 4) gives 0 to 3. An empty range such as (0, 0) gives
        // min, and the guard keeps Random.Next from throwing when max is below min.
        if (random != null) manager.draw = (min, max) => max > min ? random.Next(min, max) : min;
        go.SetActive(true);
        return manager;
    }

    /// <summary>The picture swells and settles while the end flags are up.</summary>
    public static PaintingAnimationControler BuildEndAnimation(GameObject canvas, MeshRenderer picture)
    {
        // Read once here and baked into both clips, so the picture must have its final scale
        // before this call.
        var scale = picture.transform.localScale;
        var rest = new AnimationClip("PictureRest", 1f, loop: true).AddScale(picture.gameObject.name, new Keyframe<Vector3>(0, scale));
        var glow = new AnimationClip("PictureGlow", 1f, loop: true).AddScale(picture.gameObject.name,
            new Keyframe<Vector3>(0, scale), new Keyframe<Vector3>(0.5f, scale * new Vector3(1.04f, 1.04f, 1)), new Keyframe<Vector3>(1, scale));
        var controller = new AnimatorController()
            .AddState("PictureRest", rest)
            .AddState("PictureGlow", glow)
            .AddBool(EndFlagGlow)
            .AddBool(EndFlagPulse);
        // Glow starts on the first flag but lasts only while the second is up, so both must be
        // raised to keep the picture swelling.
        controller.AddTransition("PictureRest", "PictureGlow", (EndFlagGlow, true));
        controller.AddTransition("PictureGlow", "PictureRest", (EndFlagPulse, false));
        var animator = canvas.AddComponent<Animator>();
        animator.controller = controller;
        var end = canvas.AddComponent<PaintingAnimationControler>();
        end.EndAnimation = animator;
        end.stringEndAnimation = [EndFlagGlow, EndFlagPulse];
        return end;
    }

    // A loop, not a query over the colours: a query over colours is compiled at every start.
    private static List<GameObject> Slabs(GameObject parent, string name, Vector3 size, Color[] colors)
    {
        var slabs = new List<GameObject>(colors.Length);
        for (var i = 0; i < colors.Length; i++) slabs.Add(Slab(parent, $"{name}{i}", size, colors[i]));
        return slabs;
    }

    private static GameObject Slab(GameObject parent, string name, Vector3 size, Color color)
    {
        var go = parent.CreateChild(name);
        // The size goes on the child, leaving the template's root unscaled.
        var body = go.CreateChild("Body");
        body.transform.localScale = size;
        body.AddComponent<MeshRenderer>().material = new Material(color);
        return go;
    }

    private static Transform Area(GameObject parent, string name, Vector3 at)
    {
        var go = parent.CreateChild(name);
        go.transform.position = at;
        return go.transform;
    }
}
