using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Animation;
using Canvasbeat.Engine.Physics;
using Canvasbeat.Engine.Rendering;
using L = Canvasbeat.Game.Scenes.GameSceneLayout;

namespace Canvasbeat.Game.Scenes;

/// <summary>
/// The paddle: its clip "PadleAnimation" across every lane's paddle-line position, the hit trigger on
/// it, the strike clips of its model, the sensor in front of it, the followers and its rail.
/// </summary>
public static class PaddleRig
{
    public static readonly string[] StrikeStates = ["StrikeLeft", "StrikeRight", "StrikeUp"];
    public static readonly string[] SuperShotFlags = ["SuperShot1", "SuperShot2", "SuperShot3"];

    public static PaddleController Build(GameObject parent, Random? random = null)
    {
        // The rail the paddle rides on, at the height where drops cross the line.
        var rail = parent.CreateChild("PaddleLine");
        rail.transform.position = new Vector3((L.PaddleLeft + L.PaddleRight) / 2, L.PaddleY - L.PaddleSize.Y / 2 - 0.04f, 0);
        rail.transform.localScale = new Vector3(L.PaddleRight - L.PaddleLeft + L.PaddleSize.X, 0.05f, 0.1f);
        rail.AddComponent<MeshRenderer>().material = new Material(new Color(0.98f, 0.85f, 0.30f)) { unlit = true };

        var paddle = parent.CreateChild("Paddle");
        paddle.transform.position = new Vector3(0, L.PaddleY, 0);
        var animator = paddle.AddComponent<Animator>();
        animator.controller = new AnimatorController().AddState(PaddleController.ClipState, PaddleClip());
        var controller = paddle.AddComponent<PaddleController>();
        controller.animator = animator;
        controller.paddleSpeed = 1.25f;
        // The clip keeps the paddle well inside these, so the drag clamp never fights it.
        controller.min = L.PaddleLeft - 1;
        controller.max = L.PaddleRight + 1;

        var model = paddle.CreateChild("PaddleModel");
        model.transform.localScale = L.PaddleSize;
        model.AddComponent<MeshRenderer>().material = new Material(new Color(0.95f, 0.35f, 0.45f));
        var modelAnimator = model.AddComponent<Animator>();
        modelAnimator.controller = StrikeController();
        var strike = model.AddComponent<StrikeController>();

        var hit = paddle.CreateChild("HitTrigger");
        hit.transform.localPosition = new Vector3(0, 0, L.HitTriggerZ);
        var box = hit.AddComponent<BoxCollider>();
        box.size = L.HitTriggerSize;
        box.isTrigger = true;
        var hits = hit.AddComponent<GetPaletteColision>();
        hits.resetShot = strike;
        hits.shotAnimationControler = modelAnimator;
        hits.stringSuperShotAnimations = SuperShotFlags;
        if (random != null) hits.random = random;

        // Plays a strike as a drop comes near, some 0.2 s before it reaches the paddle.
        var sensorObject = paddle.CreateChild("Sensor");
        sensorObject.transform.localPosition = new Vector3(0, -0.4f, 1.4f);
        var sensorBox = sensorObject.AddComponent<BoxCollider>();
        sensorBox.size = new Vector3(1.6f, 1.6f, 2.0f);
        sensorBox.isTrigger = true;
        var sensor = sensorObject.AddComponent<Sensor>();
        sensor.shotAnimation = strike;
        sensor.resetShot = strike;
        sensor.shotAnimationControler = modelAnimator;
        sensor.stringShotAnimations = StrikeStates;
        if (random != null) sensor.random = random;

        // A glow that trails the paddle a little, so a fast swing reads as motion.
        var glow = parent.CreateChild("PaddleGlow");
        glow.transform.position = paddle.transform.position + new Vector3(0, 0, 0.12f);
        glow.transform.localScale = L.PaddleSize * new Vector3(1.08f, 1.08f, 0.3f);
        var glowRenderer = glow.AddComponent<MeshRenderer>();
        glowRenderer.material = new Material(new Color(1f, 0.6f, 0.7f, 0.18f)) { unlit = true };
        glow.AddComponent<FollowPaddle>().target = paddle.transform;
        glow.AddComponent<PaddleGlow>().glow = glowRenderer;
        var carrier = parent.CreateChild("PaddleColiders");
        carrier.transform.position = paddle.transform.position;
        carrier.AddComponent<PaddleColiders>().target = paddle.transform;

        return controller;
    }

    /// <summary>Normalised 0 to 1 carries the paddle from the left end to the right; beyond, the ends hold.</summary>
    internal static AnimationClip PaddleClip() => new AnimationClip(PaddleController.ClipState, 1f).AddPosition("",
        new Keyframe<Vector3>(0, new Vector3(L.PaddleLeft, L.PaddleY, 0)),
        new Keyframe<Vector3>(1, new Vector3(L.PaddleRight, L.PaddleY, 0)));

    /// <summary>The clip time at which the paddle stands at a world x.</summary>
    public static float ClipTimeAt(float x) => (x - L.PaddleLeft) / (L.PaddleRight - L.PaddleLeft);

    /// <summary>The model's strikes: short swings that end on an event re-basing it, and the rest pose.</summary>
    private static AnimatorController StrikeController()
    {
        static AnimationClip Swing(string name, Vector3 axis, float degrees)
        {
            var turn = Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180);
            return new AnimationClip(name, 0.25f).AddRotation("",
                    new Keyframe<Quaternion>(0, Quaternion.Identity),
                    new Keyframe<Quaternion>(0.1f, turn),
                    new Keyframe<Quaternion>(0.25f, Quaternion.Identity))
                .AddEvent(1f, nameof(global::StrikeController.AnimationFinished));
        }
        var c = new AnimatorController()
            .AddState(global::StrikeController.IdleState, new AnimationClip(global::StrikeController.IdleState, 1f, loop: true))
            .AddState(StrikeStates[0], Swing(StrikeStates[0], Vector3.UnitY, 25))
            .AddState(StrikeStates[1], Swing(StrikeStates[1], Vector3.UnitY, -25))
            .AddState(StrikeStates[2], Swing(StrikeStates[2], Vector3.UnitX, -30));
        foreach (var flag in SuperShotFlags) c.AddBool(flag);
        return c;
    }
}
