using Canvasbeat.Engine;
using Quorvel.Framework.Analytics;
using Quorvel.Tessaro.Core;

namespace Quorvel.Framework;

/// <summary>The home screen: the song list and the buttons for settings, the gallery, the next skin and start.</summary>
public class HomeUI : MonoBehaviour
{
    public SongInfoUI? songInfoUI;
    public SongList? m_SongList;
    public Action? OnSettingClick;
    public Action? OnGalleryClick;
    public Action<ISongData>? OnPreviewClick;
    public Action<ISongData>? OnSongItemClick;
    public Action? OnNextSkinClick;
    protected IUserData? m_UserData;

    private ISongRepository? m_repository;

    private static IEngagementAnalyticService? Analytics => Bootstrap.GetService<IEngagementAnalyticService>();

    protected override void Start()
    {
        Analytics?.UpdateContext(SongSource.SongList);
        m_UserData = Bootstrap.GetService<IUserData>();
        m_repository = Bootstrap.GetService<ISongRepository>();
        if (m_repository != null) m_repository.OnRefreshSongList += OnRefreshSongList;
        if (m_SongList != null && m_repository != null)
        {
            var songs = m_repository.GetEntities();
            m_SongList.onPlayClick = OnItemClick;
            m_SongList.onPreviewClick = OnItemPreviewClick;
            ShowSongs(songs);
        }
        showSongInfo(Current());
    }

    /// <summary>Songs added or taken away meanwhile (the music folder's scan, a drop) join the list where the player is.</summary>
    protected override void Update()
    {
        if (m_repository is SongRepository { IsStale: true } repository) repository.LoadSongList();
    }

    protected override void OnDestroy()
    {
        // Unsubscribes from the instance kept in Start, the one the handler was added to.
        if (m_repository != null) m_repository.OnRefreshSongList -= OnRefreshSongList;
    }

    public void OnRefreshSongList(IEnumerable<ISongData> songs)
    {
        ShowSongs(songs);
        // The song shown under the list may be one whose file went away.
        showSongInfo(Current());
    }

    /// <summary>
    /// The song the start button plays and the line under the list names: the last one picked while it is still in
    /// the catalogue, else the catalogue's first (whatever the search and the order show, so the two never disagree).
    /// </summary>
    private ISongData? Current() =>
        m_UserData?.CurrentSong is { } song && (m_repository == null || song.Id == null || m_repository.GetById(song.Id) != null)
            ? song
            : (m_repository as SongRepository)?.m_songList.FirstOrDefault() ?? m_SongList?.Items.FirstOrDefault();

    // With a finder on the screen the list shows what the player looks for, in the order chosen.
    private void ShowSongs(IEnumerable<ISongData> songs)
    {
        if (GetComponent<Canvasbeat.Game.Screens.SongFinder>() is { } finder) finder.Show(songs);
        else m_SongList?.ShowSong(new List<ISongData>(songs));
    }

    public void OnItemClick(ISongData song)
    {
        if (!Playable(song)) return;
        Analytics?.UpdateContext(song).LogEventSongStart();
        OnSongItemClick?.Invoke(song);
    }

    public void OnItemPreviewClick(ISongData song)
    {
        Analytics?.UpdateContext(song).LogEventSongPreview();
        OnPreviewClick?.Invoke(song);
    }

    public void StartGame()
    {
        var song = Current();
        if (song == null || !Playable(song)) return;
        Analytics?.UpdateContext(song).LogEventSongClick();
        OnSongItemClick?.Invoke(song);
    }

    /// <summary>
    /// A song's files are read when it is first played; one that turns out unreadable is said so here, on the
    /// home screen, and leaves the list, rather than a run starting with another song in its place.
    /// </summary>
    private bool Playable(ISongData song)
    {
        if (song.Id == null || host.Services.TryGet<Canvasbeat.Game.Songs.SongLibrary>() is not { } library || library.CanPlay(song.Id)) return true;
        (m_repository as SongRepository)?.LoadSongList();
        if (songInfoUI?.songNameText is { } line) line.text = $"\"{song.Name}\" cannot be played: its files are damaged";
        return false;
    }

    public void showSongInfo(ISongData? song) => songInfoUI?.show(song);

    public void Show() => gameObject.SetActive(true);
    public void Hide() => gameObject.SetActive(false);

    public void UI_SettingClick() => OnSettingClick?.Invoke();
    public void UI_GalleryClick() => OnGalleryClick?.Invoke();
    public void NextSkin() => OnNextSkinClick?.Invoke();
}
