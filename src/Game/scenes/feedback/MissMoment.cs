using Canvasbeat.Engine;
using Canvasbeat.Engine.UI;
using Quorvel.Framework;

namespace Canvasbeat.Game.Scenes;

/// <summary>
/// The moment between a miss and the revive card: the stopped game shows as it is, with the drop's
/// shatter and the red edge, before the loading cover and the hold-to-play hint are drawn over it. Only
/// their drawing waits; the cover and the hint are up, and hold the run, from the miss on as always.
/// </summary>
public class MissMoment : MonoBehaviour
{
    public RunTally? tally;
    public Canvas? loadingCover;
    public Widget[] hint = [];
    /// <summary>Real seconds the moment lasts: as long as the revive card waits.</summary>
    public double seconds = StatePlay.ReviveCardDelay;

    // Real time the moment ends; NaN outside one.
    private double m_until = double.NaN;

    public bool Showing => !double.IsNaN(m_until);

    protected override void Start()
    {
        if (tally != null) tally.Missed += OnMissed;
    }

    protected override void OnDestroy()
    {
        if (tally != null) tally.Missed -= OnMissed;
    }

    private void OnMissed(MoveToDestinationBasedOnPath? drop)
    {
        m_until = Time.unscaledTimeAsDouble + seconds;
        Draw(false);
    }

    protected override void LateUpdate()
    {
        if (!Showing || Time.unscaledTimeAsDouble < m_until) return;
        m_until = double.NaN;
        Draw(true);
    }

    private void Draw(bool drawn)
    {
        if (loadingCover != null) loadingCover.enabled = drawn;
        foreach (var w in hint) w.enabled = drawn;
    }
}
