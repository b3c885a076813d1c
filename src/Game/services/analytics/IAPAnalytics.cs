/*
 * Sends the purchase events, each with the same four values from the context. Callers set Context
 * first and then call the method for the event; the private LogEvent looks up the registered
 * IAnalytics and hands it a new dictionary. The context is not cleared afterwards, so its values
 * go into the next event too unless replaced.
 */
using Canvasbeat.Engine;

namespace Quorvel.Tessaro.Core.Analytics;

/// <summary>The store-purchase events, each with the purchase context; the game sells nothing yet.</summary>
public class IAPAnalytics : IIAPAnalytics
{
    private readonly IAPContext m_context = new();

    public const string EVENT_IAP_CLICK = "iap_click";
    public const string EVENT_IAP_IMPRESSION = "iap_impression";
    public const string EVENT_IAP_PURCHASED = "iap_purchased";
    public const string EVENT_IAP_FAILED = "iap_purchased_fail";

    public IAPContext Context => m_context;

    public void IAPClick() => LogEvent(EVENT_IAP_CLICK);
    public void IAPImpression() => LogEvent(EVENT_IAP_IMPRESSION);
    public void IAPPurchased() => LogEvent(EVENT_IAP_PURCHASED);
    public void IAPFailed() => LogEvent(EVENT_IAP_FAILED);

    private void LogEvent(string eventName)
    {
        var analytics = Bootstrap.GetService<IAnalytics>();
        // Engagement events vanish silently without a sink; a purchase event leaves an error in
        // the log, and the caller gets no exception.
        if (analytics == null)
        {
            Debug.LogError("Analytics Service is not available");
            return;
        }
        analytics.LogEvent(eventName, new Dictionary<string, object>
        {
            ["item_source"] = m_context.ItemSource,
            ["screen"] = m_context.Screen,
            ["order"] = m_context.Order,
            ["package"] = m_context.Package,
        });
    }
}
