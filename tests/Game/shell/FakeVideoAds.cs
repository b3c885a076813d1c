/*
 * Stands in for the ad unit in tests: ShowRewardedVideo raises the opened event at once and sets
 * an end time, and Update raises the reward and closed events when that time comes. Install needs
 * a running Bootstrap, since it puts the unit into that instance's service list.
 */
using Canvasbeat.Engine;
using Quorvel.Tessaro.Core;
using Quorvel.Tessaro.Core.AdUnits;

namespace Canvasbeat.Game.Tests.Shell;

/// <summary>
/// A rewarded video unit that answers as the ad mediation does: a watched video opens, reports the reward
/// after its length and then closes; one closed early only closes; with none available nothing is shown.
/// </summary>
public class FakeVideoAds : MonoBehaviour, IVideoAds
{
    public enum Mode { Watch, CloseEarly, None }

    public Mode mode = Mode.Watch;
    public float videoSeconds = 5;
    public int shows;
    /// <summary>
    /// NaN means no video is running.
    /// </summary>
    private double m_endsAt = double.NaN;
    private bool m_rewardsAtEnd;

    public static FakeVideoAds Install()
    {
        var unit = new GameObject("FakeVideoAds").AddComponent<FakeVideoAds>();
        DontDestroyOnLoad(unit.gameObject);
        // Goes in at the front, so a search from the start of the list meets it before the units
        // already there.
        Bootstrap.Instance!.m_Services.Insert(0, unit);
        return unit;
    }

    public AdsContext Context { get; } = new();
    public Action? onVideoAdsOpenedEvent { get; set; }
    public Action? onVideoAdsClosedEvent { get; set; }
    public Action<string, string, int>? onVideoAdRewardedEvent { get; set; }
    public Action<string>? onVideoAdShowFailedEvent { get; set; }

    public bool RewardedVideoAvailability => mode != Mode.None;

    public void ShowRewardedVideo() => ShowRewardedVideo("DefaultRewardedVideo");

    public void ShowRewardedVideo(string adPlacement)
    {
        shows++;
        if (mode == Mode.None) return;
        // Settled when the video starts, so changing mode while it runs does not alter its ending.
        m_rewardsAtEnd = mode == Mode.Watch;
        // Unscaled time lets the video end while the game is frozen at time scale 0.
        m_endsAt = Time.unscaledTimeAsDouble + (mode == Mode.Watch ? videoSeconds : 1);
        onVideoAdsOpenedEvent?.Invoke();
    }

    public void LogVideoAds(string eventName) { }

    public AdPlacement? GetPlacement(string placementName) => null;

    protected override void Update()
    {
        if (double.IsNaN(m_endsAt) || Time.unscaledTimeAsDouble < m_endsAt) return;
        // Cleared before the callbacks, so a handler that shows another video keeps its new end
        // time.
        m_endsAt = double.NaN;
        if (m_rewardsAtEnd) onVideoAdRewardedEvent?.Invoke("DefaultRewardedVideo", "Continue", 1);
        onVideoAdsClosedEvent?.Invoke();
    }
}
