/*
 * Assembles the object that GameScene gives the spawner as its paint drop. The root carries the
 * flight and drop logic, and its children carry what is seen or touched: the body with its
 * collider, the trail, the particles, the glow and the table shadow. The parts are made first and
 * the references between them filled in at the end, since PaintDrop and its view manager point at
 * each other. The splash template and the paddle line watcher come from the caller.
 */
using Canvasbeat.Game.Play;
using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Physics;
using Canvasbeat.Engine.Rendering;
using L = Canvasbeat.Game.Scenes.GameSceneLayout;

namespace Canvasbeat.Game.Scenes;

/// <summary>The paint drop template: a coloured sphere with a trail, particles and the "paint" collider.</summary>
public static class DropTemplate
{
    public static GameObject Create(GameObject splash, PaddleLineWatcher watcher)
    {
        var root = GameObject.CreateTemplate("PaintDrop");
        // Stays quiet at first, with no play on awake and no burst; the view and the drop are
        // given the system on the Particles child instead.
        var burst = root.AddComponent<ParticleSystem>();
        burst.playOnAwake = false;
        burst.burstCount = 0;

        var body = root.CreateChild("Body");
        body.tag = "paint";
        var view = body.AddComponent<PaintDropViewManager>();
        var collider = body.AddComponent<SphereCollider>();
        collider.radius = L.DropRadius;
        collider.isTrigger = true;
        var mesh = body.CreateChild("Mesh");
        // The scale sits on this child rather than on Body, so it does not multiply the collider's
        // radius.
        mesh.transform.localScale = new Vector3(L.DropRadius * 2);
        var renderer = mesh.AddComponent<MeshRenderer>();
        renderer.mesh = MeshKind.Sphere;
        renderer.material = new Material(Color.white);

        var trailObject = root.CreateChild("Trail");
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.time = 0.35f;
        trail.startWidth = L.DropRadius * 1.6f;
        trail.material = new Material(Color.white) { unlit = true };

        var particlesObject = root.CreateChild("Particles");
        var particles = particlesObject.AddComponent<ParticleSystem>();
        particles.playOnAwake = true;
        particles.burstCount = 0;
        particles.emissionRate = 50;
        // The system runs from the start but emits nothing until this is switched on; then 50 a
        // second living 0.4 s keeps about 20 alive.
        particles.emissionEnabled = false;
        particles.startSpeed = 0.8f;
        particles.startSize = 0.08f;
        particles.startLifetime = 0.4f;
        particles.gravity = 1f;

        // Shown on the way to the canvas in place of the trail: a faint stretched glow.
        var trailMask = root.CreateChild("TrailMask");
        trailMask.transform.localScale = new Vector3(L.DropRadius * 1.2f, L.DropRadius * 1.2f, L.DropRadius * 4f);
        // Moved back by half its length of four radii, so the glow reaches from the drop's centre
        // backwards, away from the canvas at +z.
        trailMask.transform.localPosition = new Vector3(0, 0, -L.DropRadius * 2);
        var glow = trailMask.AddComponent<MeshRenderer>();
        glow.mesh = MeshKind.Sphere;
        glow.material = new Material(new Color(1, 1, 1, 0.35f)) { unlit = true };
        trailMask.SetActive(false);

        // A soft shadow on the table under the drop, for judging where it is.
        var shadow = root.CreateChild("Shadow");
        // Lays the quad flat on the table. DropShadow rewrites only position and scale, so this
        // turn has to be set here.
        shadow.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var shadowRenderer = shadow.AddComponent<MeshRenderer>();
        shadowRenderer.mesh = MeshKind.Quad;
        shadowRenderer.material = new Material(new Color(0, 0, 0, 0.55f)) { unlit = true, mainTexture = SoftDisc.Texture };
        // Follows the body, not the root. At 2 units above the table the divisor is 1 + 2 * 0.35 =
        // 1.7, so the shadow shrinks to about 59% of its full width.
        shadow.AddComponent<DropShadow>().drop = body.transform;
        root.AddComponent<EndTrail>().trailRenderer = trail;

        view.paintDropView = body.transform;
        view.objRenderer = renderer;
        view.particles = [particles];

        var mover = root.AddComponent<MoveToDestinationBasedOnPath>();
        mover.paddleLineWatcher = watcher;

        var drop = root.AddComponent<PaintDrop>();
        drop.trail = trailObject;
        drop.movingLogic = mover;
        drop.paintDropViewManager = view;
        drop.splash = splash;
        drop.trailRenderer = trail;
        drop.particle = particles;
        drop.trailMask = trailMask;
        view.paintDrop = drop;
        return root;
    }
}
