using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Engine.UI;
using L = Canvasbeat.Game.Scenes.GameSceneLayout;

namespace Canvasbeat.Game.Scenes;

/// <summary>
/// The run's tally and the effects of catches and misses: the particle systems they burst from, the
/// paddle line's flash, the red edge over the screen, the moment a miss is seen before the revive card,
/// and the score and streak beside the progress bar.
/// </summary>
public static class FeedbackRig
{
    public static RunTally Build(GameObject game, GameObject field, PaddleController paddle, GameHud.Parts hud,
        PaintingDropsSpawner spawner, MissShotCather misses, CameraMenager? shake)
    {
        var hudCanvas = hud.Progress.gameObject;
        var tally = game.AddComponent<RunTally>();
        var hits = paddle.GetComponentInChildren<GetPaletteColision>()!;
        tally.Listen(spawner, hits, misses);

        var effects = field.CreateChild("CatchFeedback");
        var feedback = effects.AddComponent<CatchFeedback>();
        feedback.tally = tally;
        var model = paddle.transform.Find("PaddleModel");
        feedback.paddleModel = model;
        feedback.paddleScale = model?.localScale ?? L.PaddleSize;
        feedback.burst = Particles(effects, "CatchBurst", speed: 3.4f, size: 0.17f, lifetime: 0.5f, gravity: 5f);
        feedback.pulse = Particles(effects, "StreakPulse", speed: 6.5f, size: 0.16f, lifetime: 0.8f, gravity: 3f);
        feedback.shatter = Particles(effects, "MissShatter", speed: 2.6f, size: 0.27f, lifetime: 0.9f, gravity: 9f);
        // A miss stops the game at once; the pieces fly on real time so they are seen falling before the revive card.
        feedback.shatter.useUnscaledTime = true;

        // A thin bright strip just above the rail, lit for a moment by each catch.
        var flash = field.CreateChild("PaddleLineFlash");
        var railY = L.PaddleY - L.PaddleSize.Y / 2 - 0.04f;
        flash.transform.position = new Vector3((L.PaddleLeft + L.PaddleRight) / 2, railY + 0.05f, -0.02f);
        feedback.lineFlashScale = new Vector3(L.PaddleRight - L.PaddleLeft + L.PaddleSize.X + 0.4f, 0.06f, 0.12f);
        flash.transform.localScale = feedback.lineFlashScale;
        var flashRenderer = flash.AddComponent<MeshRenderer>();
        flashRenderer.material = new Material(new Color(1, 1, 1, 0)) { unlit = true };
        feedback.lineFlash = flashRenderer;

        var edge = hudCanvas.CreateChild("MissEdgeFlash");
        edge.AddComponent<RectTransform>().Stretch();
        var edgeImage = edge.AddComponent<Image>();
        edgeImage.sprite = new Sprite(EdgeGlow.Texture, "edge-glow");
        edgeImage.raycastTarget = false;
        feedback.edgeFlash = edgeImage;
        feedback.cameraShake = shake;

        var moment = effects.AddComponent<MissMoment>();
        moment.tally = tally;
        moment.loadingCover = hud.LoadingCover.GetComponent<Canvas>();
        moment.hint = hud.Hint.transform.GetChild(0).GetComponentsInChildren<Widget>(includeInactive: true);

        RunCounters.Build(hudCanvas, tally);
        return tally;
    }

    /// <summary>The end of a song's show on the canvas: the glow over the uncovered parts and the shower of paint.</summary>
    public static FinishShow BuildFinish(GameObject canvasObject, PaintOnCanvas canvas, RhytmizationManager scheduler, Transform drops,
        ProgresBar progress, Camera? camera)
    {
        var show = canvasObject.AddComponent<FinishShow>();
        show.scheduler = scheduler;
        show.canvas = canvas;
        show.drops = drops;
        show.progress = progress;
        show.cam = camera;
        var glow = canvasObject.CreateChild("FinishGlow");
        glow.transform.localPosition = new Vector3(0, 0, -0.04f);
        glow.transform.localScale = new Vector3(PaintOnCanvas.CanvasWidth, PaintOnCanvas.CanvasHeight, 1);
        var glowRenderer = glow.AddComponent<MeshRenderer>();
        glowRenderer.mesh = MeshKind.Quad;
        glowRenderer.material = new Material(new Color(1, 1, 1, 0)) { unlit = true };
        glowRenderer.enabled = false;
        show.glow = glowRenderer;
        show.shower = Particles(canvasObject, "FinishShower", speed: 0.8f, size: 0.42f, lifetime: 2.4f, gravity: 3.5f);
        return show;
    }

    private static ParticleSystem Particles(GameObject parent, string name, float speed, float size, float lifetime, float gravity)
    {
        var system = parent.CreateChild(name).AddComponent<ParticleSystem>();
        system.playOnAwake = false;
        system.burstCount = 0;
        system.emissionEnabled = false;
        system.startSpeed = speed;
        system.startSize = size;
        system.startLifetime = lifetime;
        system.gravity = gravity;
        return system;
    }
}
