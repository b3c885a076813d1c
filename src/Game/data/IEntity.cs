/*
 * Gives catalogue entries the string key that SongRepository matches on.
 */
namespace Quorvel.Framework;

public interface IEntity
{
    string Id { get; }
}
