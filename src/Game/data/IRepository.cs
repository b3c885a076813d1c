/*
 * Lookup, listing, filtering and replacement of entries that share one type.
 */
namespace Quorvel.Framework;

public interface IRepository<T>
{
    T? GetById(string id);
    IEnumerable<T> GetEntities();
    IEnumerable<T> Filter(Func<T, bool> predicate);
    Task UpdateEntry(T entity);
}
