/*
 * Pairs a store product's id with its type, for the list IIAPService.Init takes.
 */
namespace Quorvel.Tessaro.Core.IAP;

public class ProductInfo
{
    public string Id { get; set; } = "";
    public StoreProductType ProductType { get; set; }
}
