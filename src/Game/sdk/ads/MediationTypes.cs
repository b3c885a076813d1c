namespace Canvasbeat.Game.Sdk;

/// <summary>An ad mediation failure: a code and what it means.</summary>
public sealed record MediationError(int Code, string Description)
{
    /// <summary>Showing an interstitial that is not loaded.</summary>
    public const int InterstitialNotReady = 509;
    public const int NoFill = 606;
    public const int ShowFailed = 520;
    public const int NoVideoAvailable = 1023;
}

/// <summary>A placement as the mediation knows it, with its reward.</summary>
public sealed record MediationPlacement(string PlacementName, string RewardName, int RewardAmount);

/// <summary>The ad formats the mediation is initialised with.</summary>
public static class MediationAdUnits
{
    public const string RewardedVideo = "rewardedVideo";
    public const string Interstitial = "interstitial";
    public const string Offerwall = "offerwall";
    public const string Banner = "banner";
}

/// <summary>Banner sizes; smart is the window's width.</summary>
public enum MediationBannerSize { Banner, Large, Smart }
