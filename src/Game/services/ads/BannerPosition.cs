/*
 * Window edge for a banner; IronsourceBanner.LoadBanner hands the mediation the member's number.
 */
namespace Quorvel.Tessaro.Core.AdUnits;

public enum BannerPosition
{
    TOP = 1,
    BOTTOM = 2,
}
