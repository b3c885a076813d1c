namespace Quorvel.Tessaro.Core.AdUnits;

/// <summary>An ad network's application identifiers; authoring data that nothing reads while playing.</summary>
public class AdMobConfig
{
    public string AppID = "";
    public string GADApplicationIdentifier = "";
}
