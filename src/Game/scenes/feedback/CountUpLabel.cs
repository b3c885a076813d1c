using System.Globalization;
using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.UI;
using Quorvel.Framework;

namespace Canvasbeat.Game.Scenes;

/// <summary>
/// A number on the HUD that counts up to each new value over a moment and pops a little as it lands;
/// with reduce motion on it shows the new value at once. Each shown text is made once and kept, so a
/// long run's counting does not allocate on every frame.
/// </summary>
public class CountUpLabel : MonoBehaviour
{
    public const float CountSeconds = 0.35f;

    public Text? label;
    public string prefix = "";
    public Func<int>? read;

    private string?[] m_texts = new string?[256];
    private int m_from;
    private int m_target;
    private int m_shown = -1;
    private float m_changedAt = float.NegativeInfinity;
    // Read once: the switch is set on the settings screen, never during a run, and looking it up every
    // frame would allocate.
    private bool m_still;
    private float m_popped;

    protected override void Start() => m_still = ReduceMotionSetting.Of(host);

    public int Shown => m_shown;
    public int Target => m_target;

    protected override void LateUpdate()
    {
        if (read == null || label == null) return;
        var now = Time.unscaledTime;
        var value = read();
        if (value != m_target)
        {
            // A count going down (a streak broken) starts from nothing, it does not count down.
            m_from = value > m_target ? Math.Max(m_shown, 0) : value;
            m_target = value;
            m_changedAt = now;
        }
        var still = m_still;
        var k = still ? 1 : Math.Clamp((now - m_changedAt) / CountSeconds, 0, 1);
        var shown = m_from + (int)MathF.Round((m_target - m_from) * EaseOut(k));
        if (shown != m_shown)
        {
            m_shown = shown;
            label.text = TextOf(shown);
        }
        // Settled: nothing to move (most frames of a run).
        if (k >= 1 && m_popped == 0) return;
        var pop = still || k >= 1 ? 0 : MathF.Sin(MathF.PI * k) * 0.12f;
        m_popped = pop;
        label.transform.localScale = new Vector3(1 + pop, 1 + pop, 1);
    }

    private static float EaseOut(float k) => 1 - (1 - k) * (1 - k);

    private string TextOf(int value)
    {
        if (value < 0) return prefix + value.ToString(CultureInfo.InvariantCulture);
        if (value >= m_texts.Length) Array.Resize(ref m_texts, Math.Max(value + 1, m_texts.Length * 2));
        return m_texts[value] ??= prefix + value.ToString(CultureInfo.InvariantCulture);
    }
}
