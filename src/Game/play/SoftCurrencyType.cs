/*
 * Names the currency a SongReward's Amount is counted in.
 */
namespace Quorvel.Framework;

public enum SoftCurrencyType
{
    SoftCurrency1 = 0,
    SoftCurrency2 = 1,
}
