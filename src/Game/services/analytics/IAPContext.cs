/*
 * Carries the purchase values that IAPAnalytics copies into each event; they are null until set.
 */
namespace Quorvel.Tessaro.Core.Analytics;

public class IAPContext
{
    public string ItemSource { get; set; } = null!;
    public string Screen { get; set; } = null!;
    public string Order { get; set; } = null!;
    public string Package { get; set; } = null!;
}
