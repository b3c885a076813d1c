namespace Quorvel.Framework;

/// <summary>What a play earns: always one of the first soft currency.</summary>
public class SongReward
{
    public SongReward(SongPerformance performance)
    {
        Amount = 1;
        CurrencyType = SoftCurrencyType.SoftCurrency1;
    }

    public int Amount { get; }
    public SoftCurrencyType CurrencyType { get; }
}
