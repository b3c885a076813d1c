/*
 * Numeric codes for a song's origin and its unlock condition.
 */
namespace Quorvel.Framework;

public enum SongType
{
    SongList = 0,
    LocalSong = 1,
}

public enum AssetDataSource
{
    Embedded = 0,
    SongRepository = 1,
}

/// <summary>
/// Song JSON stores these numbers, so renumbering changes what existing lists mean.
/// </summary>
public enum UnlockType
{
    Default = 0,
    Progression = 1,
    Ads = 2,
    SoftCurrency = 3,
    HardCurrency = 4,
    Gift = 5,
}
