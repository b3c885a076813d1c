namespace Canvasbeat.Game.Sdk;

public enum AdPlaybackKind { RewardedVideo, Interstitial }

/// <summary>An ad on screen: what it is, for which placement, how long it runs and how far it is.</summary>
public sealed class AdPlayback(AdPlaybackKind kind, MediationPlacement placement, double duration)
{
    public AdPlaybackKind Kind { get; } = kind;
    public MediationPlacement Placement { get; } = placement;
    public double Duration { get; } = duration;
    public double Elapsed { get; internal set; }

    /// <summary>Whole seconds left, as the countdown shows them.</summary>
    public int SecondsLeft => (int)Math.Ceiling(Math.Max(0, Duration - Elapsed) - 1e-9);
}
