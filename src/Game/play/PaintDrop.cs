using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Injection;
using Canvasbeat.Engine.Rendering;

/// <summary>
/// One paint drop: sets its flight going, reserves its point on the canvas, takes the picture's colour
/// there and owns its looks (colour, trail, splashes, the stretched shape on the way to the canvas).
/// </summary>
public class PaintDrop : MonoBehaviour
{
    public GameObject? trail;
    public MoveToDestinationBasedOnPath? movingLogic;
    public PaintDropViewManager? paintDropViewManager;
    public int paintId;
    [Inject] public PathManager? pathManager;
    [Inject] public PaintOnCanvas? paintOnCanvas;
    /// <summary>A debug text display; nothing writes to it.</summary>
    public Canvasbeat.Engine.UI.Text? debugTexts;
    /// <summary>The splash-effect template, copied at the scene root.</summary>
    public GameObject? splash;
    public Color dropColor = Color.white;
    public Vector3 destination;
    public TrailRenderer? trailRenderer;
    public ParticleSystem? particle;
    public GameObject? trailMask;
    public ParticleSystem? splashEfect;
    /// <summary>Game time the drop came alive; at the hit, the time from then to the hit.</summary>
    public float time;

    protected override void Start()
    {
        time = Time.time;
        splashEfect = GetComponent<ParticleSystem>();
    }

    public void SetupPaintDrop(float spawnPosition, int id, float animationTime)
    {
        paintId = id;
        // The name keys the drop's movements, so it must be unique among live drops.
        gameObject.name += id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        movingLogic!.SetupPath(spawnPosition, animationTime);
        destination = pathManager!.GetPathToPointOnCanvas();
        movingLogic.targetPointOnCanvasPosition = destination;
        movingLogic.GetPathToCanvas(destination);
        SetupDropColor();
    }

    public void SetupDropColor()
    {
        dropColor = paintOnCanvas != null ? paintOnCanvas.GetColorFromPixel(movingLogic!.targetBlobPosition) : Color.white;
        paintDropViewManager?.ChangePaintDropColor(dropColor);
        TrailColor();
    }

    public void TrailColor()
    {
        trailRenderer?.material.SetColor(Material.ColorProperty, dropColor);
        // The glow shown on the way to the canvas takes the drop's colour, faintly.
        if (trailMask?.GetComponent<MeshRenderer>() is { } glow) glow.material.SetColor(Material.ColorProperty, new Color(dropColor.r, dropColor.g, dropColor.b, 0.35f));
    }

    public void OnPaintDropStartFlightToCanvas()
    {
        time = Time.time - time;
        CreatSplash(3, 0.5f);
        ChangeBallShapeOnCanvasFlight();
        DisableTrail();
    }

    public void CreatSplash(float zCorrection, float yCorrection)
    {
        if (splash == null) return;
        var at = transform.position + new Vector3(0, yCorrection, zCorrection);
        var copy = Instantiate(splash, at, Quaternion.Identity);
        if (copy.GetComponent<ParticleSystem>() is { } effect) effect.startColor = dropColor;
    }

    public void ChangeBallShapeOnCanvasFlight() => paintDropViewManager?.ChangeViewOnCanvasFlight();

    public void DisableTrail()
    {
        if (trailRenderer != null) trailRenderer.enabled = false;
        if (particle != null)
        {
            particle.emissionEnabled = true;
            particle.Play();
        }
        trailMask?.SetActive(true);
    }

    public void PauseSplashEfect() => splashEfect?.Stop();
}
