namespace Canvasbeat.Game.Sdk;

/// <summary>What the ad stand-in does: fill (ads come), none (no ad is ever available) or fail (ads come, showing fails).</summary>
public enum AdsMode { Fill, None, Fail }

/// <summary>A rewarded placement and what it pays.</summary>
public sealed class AdsPlacementSetting
{
    public string name = "";
    public string rewardName = "";
    public int rewardAmount;
}

/// <summary>ads.json in the data folder; --ads overrides its mode.</summary>
public sealed class AdsSettings
{
    public const string FileName = "ads.json";

    public string mode = "fill";
    /// <summary>Seconds until a requested ad is loaded (and after a video, until the next one is).</summary>
    public double loadSeconds = 1.0;
    public double videoSeconds = 5.0;
    public double interstitialSeconds = 3.0;
    public List<AdsPlacementSetting> placements =
    [
        new() { name = "DefaultRewardedVideo", rewardName = "Virtual Item", rewardAmount = 1 },
        new() { name = "Revive", rewardName = "Continue", rewardAmount = 1 },
        new() { name = "UnlockSong", rewardName = "Song", rewardAmount = 1 },
    ];

    /// <summary>The mode named by the command line, else by the file; an unknown name reads as fill, with a warning.</summary>
    public AdsMode Mode(string? commandLine)
    {
        var name = (commandLine ?? mode ?? "fill").Trim().ToLowerInvariant();
        switch (name)
        {
            case "fill": return AdsMode.Fill;
            case "none": return AdsMode.None;
            case "fail": return AdsMode.Fail;
            default:
                Canvasbeat.Engine.Debug.LogWarning($"{FileName}: unknown mode \"{name}\" (fill, none or fail); using fill.");
                return AdsMode.Fill;
        }
    }

    /// <summary>A copy with every duration made usable, so an odd file cannot stall or skip an ad.</summary>
    public AdsSettings Sane() => new()
    {
        mode = mode,
        loadSeconds = Clamp(loadSeconds, 0, 60, 1.0),
        videoSeconds = Clamp(videoSeconds, 0.5, 120, 5.0),
        interstitialSeconds = Clamp(interstitialSeconds, 0.5, 120, 3.0),
        placements = placements?.Where(p => p != null).ToList() ?? [],
    };

    private static double Clamp(double v, double min, double max, double fallback) => double.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
}
