namespace Quorvel.Tessaro.Core.AdUnits;

/// <summary>Where the banner sits; the values go to the ad mediation as they are.</summary>
public enum BannerPosition
{
    TOP = 1,
    BOTTOM = 2,
}
