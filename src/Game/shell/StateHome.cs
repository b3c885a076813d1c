/*
 * Turns the home view's clicks into state changes: settings, gallery and preview are pushed over
 * this state, while a song tap goes to the inherited StartGame. BindController runs once the scene
 * has loaded and again after a skin change. Between calls m_homeUI holds the view whose events are
 * attached, and Unbind detaches through it.
 */
using Canvasbeat.Engine;
using Canvasbeat.Engine.Scenes;
using Quorvel.Tessaro.Core;

namespace Quorvel.Framework;

/// <summary>The home screen: the song list, settings, previews and the skin button.</summary>
public class StateHome : StateSongList
{
    public const string SCREEN = "home";

    protected HomeUI? m_homeUI;

    public override string Screen => SCREEN;

    protected override void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        base.OnSceneLoaded(scene, mode);
        BindController();
    }

    public virtual void BindController()
    {
        // Detaching first keeps a repeated call that finds the same HomeUI from making one click
        // fire twice.
        Unbind();
        m_homeUI = FindObjectOfType<HomeUI>();
        if (m_homeUI == null) return;
        m_homeUI.OnSongItemClick += OnSongItemClick;
        m_homeUI.OnPreviewClick += OnSongPreviewClick;
        m_homeUI.OnSettingClick += OnSettingClick;
        m_homeUI.OnGalleryClick += OnGalleryClick;
        m_homeUI.OnNextSkinClick += NextSkin;
    }

    public override void Exit()
    {
        Unbind();
        m_homeUI = null;
        base.Exit();
    }

    public void OnSettingClick() => StateMachine?.Push<StateSetting>(null);
    public void OnGalleryClick() => StateMachine?.Push<StateGallery>(null);

    public void OnSongPreviewClick(ISongData song)
    {
        // The preview is pushed with null data, so the chosen song is recorded in the user data
        // beforehand.
        UserDataService?.SetCurrentSong(song);
        StateMachine?.Push<StatePreview>(null);
    }

    public void OnSongItemClick(ISongData song)
    {
        UserDataService?.SetCurrentSong(song);
        StartGame(song);
    }

    public void NextSkin()
    {
        var skins = Bootstrap.GetService<SkinManager>();
        if (skins == null) return;
        skins.NextSkin();
        FindObjectOfType<SkinLoader>()?.Reload();
        // Runs after the reload so the clicks attach to the HomeUI present then.
        BindController();
        var userData = UserDataService;
        // StateInit loads the skin stored here at the next boot.
        userData?.SetSkin(skins.m_Skin);
        userData?.Save();
    }

    private void Unbind()
    {
        if (m_homeUI == null) return;
        m_homeUI.OnSongItemClick -= OnSongItemClick;
        m_homeUI.OnPreviewClick -= OnSongPreviewClick;
        m_homeUI.OnSettingClick -= OnSettingClick;
        m_homeUI.OnGalleryClick -= OnGalleryClick;
        m_homeUI.OnNextSkinClick -= NextSkin;
    }
}
