using Canvasbeat.Engine;
using Quorvel.Tessaro.Core;

namespace Quorvel.Framework;

/// <summary>
/// The song catalogue: the song list JSON followed by the songs imported into the data folder, each
/// entry with the player's stored stars for its level. Rebuilt, with new entries, on every load.
/// </summary>
public class SongRepository : MonoBehaviour, ISongRepository
{
    public const string SongListName = "songlist.json";

    /// <summary>How often a fetch looks whether its download is done.</summary>
    public static readonly TimeSpan FetchPoll = TimeSpan.FromMilliseconds(100);

    public string SongListUrl = "";
    public List<ISongData> m_songList = new();
    /// <summary>The song list text; when the scene leaves it unset it is read from <see cref="SongListFile"/>.</summary>
    public string? songListJson;

    public Action<IEnumerable<ISongData>>? OnRefreshSongList { get; set; }
    public Action<Exception>? OnFetchError { get; set; }

    public string SongListFile => Path.Combine(AppEnvironment.Current.AssetsFolder, SongListName);
    public string LocalSongListFile => Path.Combine(AppEnvironment.Current.DataFolder, SongListName);

    public sealed class SongList
    {
        public SongInfo[] songs = [];
        public int version;
    }

    public sealed record SongInfo(string name, int level, string id, int type, int dataSource, string songLink, string fileName);

    public Task<IEnumerable<ISongData>> FetchSongs()
    {
        var downloads = Bootstrap.GetService<DownloadService>();
        if (downloads != null)
        {
            var request = downloads.DownloadFile(SongListUrl, LocalSongListFile);
            request.completed += _ => LoadSongList();
            // The download has its own time limit; the wait's is a backstop of the same length.
            request.WaitUntilDone(DownloadService.TimeLimit, FetchPoll);
        }
        LoadSongList();
        // A copy: a caller must not be able to change the catalogue through the result.
        return Task.FromResult<IEnumerable<ISongData>>(new List<ISongData>(m_songList));
    }

    public void LoadSongList()
    {
        var log = GameHost.CurrentOrNull?.Log;
        var listed = ReadSongList(log);
        var listedIds = listed.Select(info => info.id).ToHashSet(StringComparer.Ordinal);
        var imported = ImportedSongs.Read(AppEnvironment.Current.DataFolder, log).Where(info =>
        {
            // An id is how entries are found and updated: a built-in song keeps its own.
            if (!listedIds.Contains(info.id)) return true;
            log?.Warning($"Skipping the imported song \"{info.name}\": its id {info.id} belongs to a song of the list");
            return false;
        }).ToList();
        // Songs the player imported are told apart from the shipped list by their type.
        var entries = listed.Select(info => Entry(info, SongType.SongList))
            .Concat(imported.Select(info => Entry(info, SongType.LocalSong)))
            .ToList<ISongData>();
        m_songList = entries;
        OnRefreshSongList?.Invoke(new List<ISongData>(entries));
    }

    /// <summary>The settings key of the star record of a level.</summary>
    public static string StarKey(int level) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "LEVEL_{0}", level);

    public ISongData? GetById(string id) => m_songList.FirstOrDefault(s => s.Id == id);

    public IEnumerable<ISongData> GetEntities()
    {
        if (m_songList.Count == 0) FetchSongs();
        return new List<ISongData>(m_songList);
    }

    public IEnumerable<ISongData> Filter(Func<ISongData, bool> predicate)
    {
        // A snapshot, so an update during the walk does not break it.
        foreach (var song in m_songList.ToArray())
            if (predicate(song)) yield return song;
    }

    public Task UpdateEntry(ISongData entity)
    {
        var index = m_songList.FindIndex(s => s.Id == entity.Id);
        if (index >= 0) m_songList[index] = entity;
        return Task.CompletedTask;
    }

    private SongInfo[] ReadSongList(Canvasbeat.Engine.Logging.Log? log)
    {
        var source = "songListJson";
        var text = songListJson;
        if (text == null)
        {
            source = SongListFile;
            try
            {
                text = File.ReadAllText(source);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log?.Error($"Song list {source}: cannot be read: {e.Message}");
                return [];
            }
        }
        var read = SongListReader.Read(text);
        if (read.Problem != null) log?.Error($"Song list {source}: {read.Problem}");
        return read.List.songs;
    }

    private static SongData Entry(SongInfo info, SongType type) => new()
    {
        Id = info.id,
        Name = info.name,
        Level = info.level,
        UnlockCondition = (UnlockType)info.type,
        Star = AppEnvironment.Current.Settings.GetInt(StarKey(info.level), 0),
        songLink = info.songLink,
        fileName = info.fileName,
        Type = type,
    };
}
