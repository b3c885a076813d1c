using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Engine.UI;
using Quorvel.Framework;

namespace Canvasbeat.Game.Scenes;

/// <summary>
/// What a catch and a miss look like at the paddle: a burst in the drop's colour, a short squash of the
/// paddle and a flash along its line, a larger pulse on every tenth catch in a row; a miss shatters the
/// drop where it passed and flashes the screen's edge red. Everything here is effect: it reads the run
/// and never feeds back into it, and it allocates nothing once built.
/// </summary>
public class CatchFeedback : MonoBehaviour
{
    public const int PulseEvery = 10;
    public const float SquashSeconds = 0.18f;
    public const float FlashSeconds = 0.25f;
    public const float EdgeSeconds = 0.6f;

    public RunTally? tally;
    public Transform? paddleModel;
    public Vector3 paddleScale = Vector3.One;
    public ParticleSystem? burst;
    public ParticleSystem? pulse;
    public ParticleSystem? shatter;
    public MeshRenderer? lineFlash;
    public Vector3 lineFlashScale = Vector3.One;
    public Image? edgeFlash;
    public CameraMenager? cameraShake;
    public int burstCount = 18;
    public int pulseCount = 46;
    public int shatterCount = 7;

    // Game time of the last catch and pulse, real time of the last miss: NaN while none has happened.
    private double m_caughtAt = double.NaN;
    private double m_pulsedAt = double.NaN;
    private double m_missedAt = double.NaN;
    private Color m_flashColor = Color.white;
    // Set once every effect has run its course and everything is back at rest; a catch or miss clears it.
    private bool m_idle;

    public bool Squashing => !double.IsNaN(m_caughtAt) && Time.time - m_caughtAt < SquashSeconds;
    public bool EdgeFlashing => !double.IsNaN(m_missedAt) && Time.unscaledTime - m_missedAt < EdgeSeconds;

    protected override void Start()
    {
        if (tally == null) return;
        tally.Caught += OnCaught;
        tally.Missed += OnMissed;
        if (lineFlash != null) lineFlash.enabled = false;
        if (edgeFlash != null) edgeFlash.enabled = false;
    }

    protected override void OnDestroy()
    {
        if (tally == null) return;
        tally.Caught -= OnCaught;
        tally.Missed -= OnMissed;
    }

    private void OnCaught(MoveToDestinationBasedOnPath drop, int streak)
    {
        var color = drop.GetComponent<PaintDrop>()?.dropColor ?? Color.white;
        var at = drop.transform.position;
        m_caughtAt = Time.time;
        m_idle = false;
        m_flashColor = color;
        Emit(burst, at, color, burstCount);
        if (streak % PulseEvery != 0 || ReduceMotionSetting.Of(host)) return;
        m_pulsedAt = Time.time;
        Emit(pulse, at, Color.Lerp(color, Color.white, 0.35f), pulseCount);
        cameraShake?.ShakeCamera();
    }

    private void OnMissed(MoveToDestinationBasedOnPath? drop)
    {
        m_missedAt = Time.unscaledTime;
        m_idle = false;
        if (drop == null) return;
        var color = drop.GetComponent<PaintDrop>()?.dropColor ?? Color.white;
        // Lifted a little towards white: the pieces of a dark drop would vanish against the table.
        Emit(shatter, drop.transform.position, Color.Lerp(color, Color.white, 0.3f), shatterCount);
    }

    private static void Emit(ParticleSystem? system, Vector3 at, Color color, int count)
    {
        if (system == null) return;
        system.transform.position = at;
        system.startColor = color;
        system.Emit(count);
    }

    protected override void LateUpdate()
    {
        // Between effects (most frames) there is nothing to animate.
        if (m_idle && !EdgeFlashing) return;
        m_idle = !double.IsNaN(m_caughtAt) && Time.time - m_caughtAt > FlashSeconds * 2 + 0.1f
                 && (double.IsNaN(m_pulsedAt) || Time.time - m_pulsedAt > FlashSeconds * 2 + 0.1f);
        Squash();
        Flash();
        Edge();
    }

    private void Squash()
    {
        if (paddleModel == null) return;
        var k = Phase(Time.time, m_caughtAt, SquashSeconds);
        // Out and back along a half sine: wider and flatter at its peak, never past rest at either end.
        var s = MathF.Sin(MathF.PI * k);
        paddleModel.localScale = k >= 1 ? paddleScale : paddleScale * new Vector3(1 + 0.16f * s, 1 - 0.26f * s, 1);
    }

    private void Flash()
    {
        if (lineFlash == null) return;
        var k = Phase(Time.time, m_caughtAt, FlashSeconds);
        var pulsed = Phase(Time.time, m_pulsedAt, FlashSeconds * 2);
        lineFlash.enabled = k < 1 || pulsed < 1;
        if (!lineFlash.enabled) return;
        var alpha = MathF.Max(0.55f * (1 - k), 0.9f * (1 - pulsed));
        var c = Color.Lerp(m_flashColor, Color.white, 0.5f);
        lineFlash.material.color = new Color(c.r, c.g, c.b, alpha);
        // A pulse swells the flash upward, a plain catch keeps it a thin line.
        lineFlash.transform.localScale = lineFlashScale * new Vector3(1, 1 + 5 * (1 - pulsed), 1);
    }

    private void Edge()
    {
        if (edgeFlash == null) return;
        var k = Phase(Time.unscaledTime, m_missedAt, EdgeSeconds);
        edgeFlash.enabled = k < 1;
        if (!edgeFlash.enabled) return;
        // A quick rise and a slower fade: one flash, not a blink.
        var alpha = k < 0.15f ? k / 0.15f : 1 - (k - 0.15f) / 0.85f;
        edgeFlash.color = new Color(0.95f, 0.12f, 0.12f, 0.85f * alpha);
    }

    /// <summary>0 to 1 over <paramref name="seconds"/> since <paramref name="since"/>; 1 once over or when nothing happened.</summary>
    private static float Phase(double now, double since, float seconds) =>
        double.IsNaN(since) ? 1 : (float)Math.Clamp((now - since) / seconds, 0, 1);
}
