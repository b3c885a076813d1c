/*
 * Holds one song's details as plain mutable values; SongRepository builds new instances from the
 * catalogue at every list load.
 */
namespace Quorvel.Framework;

public class SongData : ISongData
{
    public string Id { get; set; } = null!;
    public string Name { get; set; } = null!;
    public int Level { get; set; }
    public int Star { get; set; }
    public SongType Type { get; set; } = SongType.SongList;
    public UnlockType UnlockCondition { get; set; } = UnlockType.Default;
    public AssetDataSource DataSource { get; set; } = AssetDataSource.Embedded;
    public string songLink { get; set; } = null!;
    public string fileName { get; set; } = null!;
    /// <summary>Who made it, as the imported file's tags said; null when nobody is named.</summary>
    public string? artist { get; set; }

    /// <summary>
    /// Sets the stars on this object alone and returns a finished task; the next load reads them
    /// again from the settings.
    /// </summary>
    public Task<int> SetStar(int star)
    {
        Star = star;
        return Task.FromResult(star);
    }
}
