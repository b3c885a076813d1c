namespace Quorvel.Tessaro.Core.AdUnits;

/// <summary>The ad mediation's keys, from the "ironsource" configuration asset.</summary>
public class IronSourceConfiguration
{
    public string appKeyIos = "";
    public string appKeyAndroid = "";
    public bool consent;

    public string GetKey() => appKeyAndroid;
}
