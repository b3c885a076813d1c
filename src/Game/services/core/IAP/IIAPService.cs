namespace Quorvel.Tessaro.Core.IAP;

/// <summary>Decides whether a store purchase is granted.</summary>
public delegate Task<bool> ProcessPurchase(string productId, string transactionId, string receipt, string meta);

/// <summary>The contract of a store-purchase service; the game ships none.</summary>
public interface IIAPService
{
    void Init(IEnumerable<ProductInfo> products);
    bool IsInitialized();
    void BuyProductID(string productId);
    void RestorePurchases();
    ProcessPurchase? ProcessPurchaseDelegate { get; set; }
    Action<string>? onPurchaseFailed { get; set; }
    Action<bool>? onInitialized { get; set; }
}
