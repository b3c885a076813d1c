/*
 * Adds a fetch and two settable callback slots; plain assignment to a slot replaces earlier
 * subscribers.
 */
namespace Quorvel.Framework;

/// <summary>The song catalogue.</summary>
public interface ISongRepository : IRepository<ISongData>
{
    Action<IEnumerable<ISongData>>? OnRefreshSongList { get; set; }
    Action<Exception>? OnFetchError { get; set; }
    Task<IEnumerable<ISongData>> FetchSongs();
}
