/*
 * Contract for the purchase events: Context is filled first, since the event methods take no
 * arguments.
 */
namespace Quorvel.Tessaro.Core.Analytics;

public interface IIAPAnalytics
{
    IAPContext Context { get; }
    void IAPClick();
    void IAPImpression();
    void IAPPurchased();
    void IAPFailed();
}
