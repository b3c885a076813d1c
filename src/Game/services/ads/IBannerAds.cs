/*
 * Lets callers load a banner at a position, hide it and show it.
 */
namespace Quorvel.Tessaro.Core.AdUnits;

public interface IBannerAds
{
    void LoadBanner(BannerPosition position);
    void HideBanner();
    void ShowBanner();
}
