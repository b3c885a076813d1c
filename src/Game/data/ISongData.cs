/*
 * SongRepository hands out its own entry objects, so setting Star or Level changes the catalogue's
 * entry too.
 */
namespace Quorvel.Framework;

/// <summary>One song of the catalogue.</summary>
public interface ISongData : IEntity
{
    string Name { get; }
    UnlockType UnlockCondition { get; set; }
    int Level { get; set; }
    SongType Type { get; }
    int Star { get; set; }
    AssetDataSource DataSource { get; set; }
}
