using Canvasbeat.Content.Catalogue;
using Content = Canvasbeat.Content;
using Canvasbeat.Engine;
using Canvasbeat.Game.Songs;
using Quorvel.Tessaro.Core;

namespace Quorvel.Framework;

/// <summary>
/// The song catalogue: the song list JSON followed by the songs imported into the data folder, each
/// entry with the player's stored stars for its level. The host's song library reads the folders; every
/// load builds the entries anew from what it holds, with the stars as they are now.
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

    public string SongListFile => Path.Combine(Environment.AssetsFolder, SongListName);
    public string LocalSongListFile => Path.Combine(Environment.DataFolder, SongListName);

    private AppEnvironment Environment => host.Services.Get<AppEnvironment>();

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

    /// <summary>Whether the songs changed since the list was loaded: a library scan or a drop added or took one away.</summary>
    public bool IsStale => (m_library ??= host.Services.TryGet<SongLibrary>()) is { } library && library.Changes != m_changesLoaded;
    private int m_changesLoaded = -1;
    // Looked up once: the home screen asks every frame.
    private SongLibrary? m_library;

    public void LoadSongList()
    {
        var log = host.Log;
        var library = host.Services.Get<SongLibrary>();
        // Taken before the read: a change during it leaves the list out of date, to be loaded again.
        m_changesLoaded = library.Changes;
        var (catalogue, source) = songListJson != null
            ? (library.CatalogueWith(Content.Catalogue.SongListFile.Parse(songListJson)), "songListJson")
            : (library.Catalogue, library.SongListPath);
        var list = catalogue.List;
        if (list.Problem != null) Report(log, Canvasbeat.Engine.Logging.LogLevel.Error, $"Song list {source}: {list.Problem}");
        foreach (var warning in catalogue.Warnings) Report(log, Canvasbeat.Engine.Logging.LogLevel.Warning, warning);
        // Songs the player imported are told apart from the shipped list by their type.
        // A song found unreadable when it was tapped or played leaves the list for the rest of the launch.
        var entries = catalogue.Entries.Where(e => !library.IsBroken(e.Id)).Select(Entry).ToList<ISongData>();
        m_songList = entries;
        OnRefreshSongList?.Invoke(new List<ISongData>(entries));
    }

    /// <summary>A fetch loads the list twice; each fault in it is said once.</summary>
    private readonly HashSet<string> m_reported = new(StringComparer.Ordinal);

    private void Report(Canvasbeat.Engine.Logging.Log? log, Canvasbeat.Engine.Logging.LogLevel level, string line)
    {
        if (log == null || !m_reported.Add(line)) return;
        if (level == Canvasbeat.Engine.Logging.LogLevel.Error) log.Error(line);
        else log.Warning(line);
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

    private SongData Entry(CatalogueEntry info) => Entry(info, Environment.Settings);

    /// <summary>The catalogue entry as the repository hands it out, with the stars stored for its level.</summary>
    public static SongData Entry(CatalogueEntry info, Canvasbeat.Engine.Storage.SettingsStore settings) => new()
    {
        Id = info.Id,
        Name = info.Name,
        Level = info.Level,
        UnlockCondition = (UnlockType)info.Type,
        Star = settings.GetInt(StarKey(info.Level), 0),
        songLink = info.SongLink,
        fileName = info.FileName,
        artist = info.Artist,
        Type = info.Imported ? SongType.LocalSong : SongType.SongList,
    };
}
