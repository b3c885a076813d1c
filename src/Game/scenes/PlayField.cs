using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Physics;
using Canvasbeat.Engine.Rendering;
using L = Canvasbeat.Game.Scenes.GameSceneLayout;

namespace Canvasbeat.Game.Scenes;

/// <summary>
/// The volumes beyond the paddle: the miss catcher over the stretch from the paddle line to the end
/// points, and the side splashes with their decals on the floor.
/// </summary>
public static class PlayField
{
    public static MissShotCather BuildMissCatcher(GameObject parent)
    {
        // Starts a step's travel of a passing drop behind the hit trigger, so no drop meets both in one
        // step; a hit drop turns toward the canvas (+z) and never comes here. It ends short of the side
        // splashes' volumes: volumes that overlap from the start count as something landing there.
        var go = parent.CreateChild("MissShotCather");
        const float front = L.HitTriggerZ - 1.0f;
        const float back = SplashTriggerZ + SplashTriggerDepth / 2 + 0.1f;
        go.transform.position = new Vector3(0, 0.2f, (front + back) / 2);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(16f, 4f, front - back);
        box.isTrigger = true;
        return go.AddComponent<MissShotCather>();
    }

    public static SplashManager BuildSideSplashes(GameObject parent)
    {
        var manager = parent.CreateChild("SplashManager").AddComponent<SplashManager>();
        manager.splashLeft = Decal(parent, "SplashDecalLeft", -4.3f);
        manager.splashRight = Decal(parent, "SplashDecalRight", 4.3f);
        Trigger(parent, "SplashLeft", -4.6f).AddComponent<SplashLeft>().left = manager;
        Trigger(parent, "SplashRight", 4.6f).AddComponent<SplashRight>().right = manager;
        return manager;
    }

    private const float SplashTriggerZ = -7f;
    private const float SplashTriggerDepth = 3f;

    private static GameObject Trigger(GameObject parent, string name, float x)
    {
        var go = parent.CreateChild(name);
        go.transform.position = new Vector3(x, 0, SplashTriggerZ);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(2.4f, 3f, SplashTriggerDepth);
        box.isTrigger = true;
        return go;
    }

    private static GameObject Decal(GameObject parent, string name, float x)
    {
        var go = parent.CreateChild(name);
        go.transform.position = new Vector3(x, L.TableY - L.DropRadius + 0.03f, -6.5f);
        go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        go.transform.localScale = new Vector3(0.1f);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = MeshKind.Quad;
        r.material = new Material(new Color(0.9f, 0.3f, 0.5f, 0.8f)) { unlit = true, mainTexture = SoftDisc.Texture };
        go.SetActive(false);
        return go;
    }
}
