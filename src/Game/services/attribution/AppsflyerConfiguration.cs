namespace Quorvel.Tessaro.Core;

/// <summary>The attribution account, from the "appsflyer" configuration asset.</summary>
public class AppsflyerConfiguration
{
    public string devKey = "";
    public string appId = "";
}
