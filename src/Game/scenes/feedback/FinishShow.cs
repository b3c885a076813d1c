using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Rendering;
using L = Canvasbeat.Game.Scenes.GameSceneLayout;

namespace Canvasbeat.Game.Scenes;

/// <summary>
/// The end of a song, inside the 8 s between the last onset and the finish: once the last drop has landed
/// (or <see cref="LatestStart"/> s after the onsets ran out, whichever comes first) the camera eases in until
/// the picture fills most of the screen, the parts the player uncovered glow once, and a three-star run gets
/// a shower of paint in the picture's colours. It only watches the run; the finish itself comes when the
/// scheduler says.
/// </summary>
public class FinishShow : MonoBehaviour
{
    public const float LatestStart = 3.5f;
    public const float EaseSeconds = 1.8f;
    public const float GlowSeconds = 1.0f;
    public const float ShowerSeconds = 2.0f;
    /// <summary>How much of the screen's narrower fit the picture fills once the camera is in.</summary>
    public const float Fill = 0.86f;

    public RhytmizationManager? scheduler;
    public PaintOnCanvas? canvas;
    public Transform? drops;
    public ProgresBar? progress;
    public Camera? cam;
    public MeshRenderer? glow;
    public ParticleSystem? shower;
    public int showerDrops = 140;

    private SongsData? m_playedFor;
    private double m_onsetsEndedAt = double.NaN;
    private double m_startedAt = double.NaN;
    private Vector3 m_fromPosition;
    private Vector3 m_fromLook;
    private Vector3 m_toPosition;
    private bool m_shower;
    private int m_showered;
    private Texture2D? m_glowMask;
    // Its own fixed sequence: the show looks the same in every run and draws from no one else's.
    private readonly Random m_random = new(20270102);

    public bool Started => !double.IsNaN(m_startedAt);
    public bool Showering => m_shower;
    /// <summary>0 at the start, 1 once the camera is in; 0 before it starts.</summary>
    public float CameraProgress => Started ? Ease(Phase(EaseSeconds)) : 0;

    // The glow's mask is made with the scene, so the show's frames allocate nothing.
    protected override void Start()
    {
        if (canvas?.coverTexture is { } cover) m_glowMask = new Texture2D(cover.width, cover.height, "finish-glow");
    }

    protected override void Update()
    {
        if (scheduler is not { initialized: true, songsData: { } song }) return;
        // A song started again in the same scene starts its show afresh.
        if (!double.IsNaN(m_onsetsEndedAt) && (m_playedFor != song || scheduler.onsetsId < song.onsets.count)) Reset();
        if (double.IsNaN(m_onsetsEndedAt))
        {
            if (scheduler.onsetsId < song.onsets.count) return;
            m_playedFor = song;
            m_onsetsEndedAt = Time.time;
        }
        if (!Started && (LastDropLanded() || Time.time - m_onsetsEndedAt >= LatestStart)) Begin();
        if (Started) Animate();
    }

    private bool LastDropLanded()
    {
        if (drops == null) return true;
        // By index: an enumerator over the children would allocate on every frame of the show.
        for (var i = 0; i < drops.childCount; i++)
            if (drops.GetChild(i).gameObject is { activeInHierarchy: true } d && d.GetComponent<PaintDrop>() is { IsAlive: true }) return false;
        return true;
    }

    private void Begin()
    {
        m_startedAt = Time.time;
        if (cam != null)
        {
            var t = cam.transform;
            m_fromPosition = t.position;
            m_fromLook = m_fromPosition + Vector3.Transform(Vector3.UnitZ, t.rotation) * Vector3.Distance(m_fromPosition, L.CameraLooksAt);
            m_toPosition = CloseUp(cam, canvas?.transform.position ?? L.Canvas);
        }
        m_shower = progress != null && ProgresBar.StarsFor(progress.CurrentPercent / progress.Max) == 3;
        m_showered = 0;
        if (glow != null && canvas?.coverTexture is { } cover) MaskFrom(cover);
    }

    /// <summary>Where the camera stands to see the canvas straight on, filling <see cref="Fill"/> of the screen's tighter side.</summary>
    private Vector3 CloseUp(Camera camera, Vector3 centre)
    {
        var screen = host.Screen;
        var aspect = screen.width > 0 && screen.height > 0 ? screen.width / (float)screen.height : 9f / 16;
        var tan = MathF.Tan(camera.FieldOfViewFor(aspect) * MathF.PI / 360f);
        var byHeight = PaintOnCanvas.CanvasHeight / 2 / (Fill * tan);
        var byWidth = PaintOnCanvas.CanvasWidth / 2 / (Fill * tan * aspect);
        var distance = MathF.Max(byHeight, byWidth);
        // A little from above, as a painter steps back from an easel.
        var from = Vector3.Normalize(new Vector3(0, 0.12f, -1));
        return centre + from * distance;
    }

    private void Animate()
    {
        var k = Ease(Phase(EaseSeconds));
        if (cam != null)
        {
            var centre = canvas?.transform.position ?? L.Canvas;
            cam.transform.position = Vector3.Lerp(m_fromPosition, m_toPosition, k);
            cam.transform.LookAt(Vector3.Lerp(m_fromLook, centre, k));
        }
        var since = Time.time - m_startedAt;
        if (glow != null)
        {
            // One glow as the camera arrives: up quickly, down slowly.
            var g = Math.Clamp((since - EaseSeconds * 0.7f) / GlowSeconds, 0, 1);
            var alpha = g <= 0 || g >= 1 ? 0 : (g < 0.25f ? g / 0.25f : 1 - (g - 0.25f) / 0.75f);
            glow.enabled = alpha > 0;
            glow.material.color = new Color(1, 0.97f, 0.85f, 0.65f * (float)alpha);
        }
        if (m_shower && shower != null && since >= EaseSeconds * 0.8f)
        {
            var due = (int)(showerDrops * Math.Clamp((since - EaseSeconds * 0.8f) / ShowerSeconds, 0, 1));
            for (; m_showered < due; m_showered++) Drip();
        }
    }

    /// <summary>One drop of the shower, over a random point of the picture, in the picture's colour there.</summary>
    private void Drip()
    {
        if (shower == null || canvas == null) return;
        var u = (float)m_random.NextDouble();
        var v = 0.55f + 0.45f * (float)m_random.NextDouble();
        var pixel = new Vector2(u * (canvas.coverWidth - 1), v * (canvas.coverHeight - 1));
        shower.transform.position = canvas.CoverPixelToWorld(pixel) + new Vector3(0, 1.2f, -0.4f);
        shower.startColor = canvas.GetColorFromPixel(pixel);
        shower.Emit(1);
    }

    private void MaskFrom(Texture2D cover)
    {
        var mask = m_glowMask ??= new Texture2D(cover.width, cover.height, "finish-glow");
        var src = cover.pixels;
        var dst = mask.pixels;
        for (var i = 0; i < src.Length; i++) dst[i] = new Color32(255, 255, 255, (byte)(255 - src[i].a));
        mask.Apply();
        glow!.material.mainTexture = mask;
    }

    private void Reset()
    {
        m_playedFor = null;
        m_onsetsEndedAt = double.NaN;
        m_startedAt = double.NaN;
        m_shower = false;
        if (glow != null) glow.enabled = false;
    }

    private float Phase(float seconds) => Started ? (float)Math.Clamp((Time.time - m_startedAt) / seconds, 0, 1) : 0;

    private static float Ease(float k) => k * k * (3 - 2 * k);
}
