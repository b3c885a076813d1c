using System.Collections;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Storage;
using Quorvel.Tessaro.Core;

namespace Quorvel.Framework;

/// <summary>
/// The player's settings and progress on the settings store: levels, the two switches, the skin and the
/// tutorial step reach the device through <see cref="Save"/>. The chosen song and this launch's ad
/// claims live in memory only.
/// </summary>
[InjectService(Order = 1)]
public class UserData : IUserData
{
    public const string KEY_SKIN = "skin";
    public const string KEY_TUTORIAL = "tutorial";
    public const string DefaultSkin = "pack01";

    public ISongData? CurrentSong { get; private set; }
    public string Skin { get; private set; } = DefaultSkin;
    public int TutorialStep { get; private set; }

    private readonly Dictionary<string, object> m_claims;
    private static UserData? s_userData;

    public const int MAX_LEVEL = 17;
    private int m_currentLevel;
    private int m_maxLevel;
    private bool m_isSoundOn = true;
    private bool m_isMusicOn = true;

    public const string KEY_MAX_LEVEL = "max_level";
    public const string KEY_CUR_LEVEL = "cur_level";
    public const string KEY_SOUND_ON = "snd_on";
    public const string KEY_MUSIC_ON = "music_on";

    /// <summary>The highest level <see cref="CurrentLevel"/> keeps.</summary>
    public const int LevelCap = 16;

    /// <summary>The player's data of the host whose frame runs.</summary>
    public UserData() : this(GameHost.Current) { }

    /// <summary>The player's data on <paramref name="host"/>'s settings; the service container makes it so.</summary>
    public UserData(GameHost host)
    {
        m_store = host.Services.Get<AppEnvironment>().Settings;
        m_claims = new Dictionary<string, object>();
        m_isSoundOn = true;
        m_isMusicOn = true;
        LoadPrefs();
        s_userData = this;
    }

    /// <summary>
    /// The constructor stores the new instance itself, so a second call returns the same one.
    /// </summary>
    public static UserData getInstance() => s_userData ?? new UserData();

    public bool IsSoundOn { get => m_isSoundOn; set => m_isSoundOn = value; }
    public bool IsMusicOn { get => m_isMusicOn; set => m_isMusicOn = value; }
    public int MaxLevel => m_maxLevel;

    public int CurrentLevel
    {
        get => m_currentLevel;
        set
        {
            // Only the top is clamped: 20 is kept as 16 and raises a lower maximum to 16; setting
            // 3 afterwards leaves that maximum at 16.
            var level = Math.Min(value, LevelCap);
            m_currentLevel = level;
            if (m_maxLevel < level) m_maxLevel = level;
        }
    }

    public bool IsCompletedTutorial() => true;

    public void SetTutorialStep(int step) => TutorialStep = step;

    public void SetSkin(string? skin) => Skin = string.IsNullOrEmpty(skin) ? DefaultSkin : skin;

    /// <summary>
    /// An unknown id gives null, and null is answered here because a dictionary lookup throws on a
    /// null key. A found claim is a boxed int.
    /// </summary>
    public object? GetClaim(string? itemID) => itemID == null ? null : m_claims.GetValueOrDefault(itemID);

    public void SetCurrentSong(ISongData song) => CurrentSong = song;

    public void Save()
    {
        _Save();
        Flush(Store);
    }

    /// <summary>Deletes the player's progress, the stars of every level and the songs unlocked; the settings stay.</summary>
    public void Reset()
    {
        var store = Store;
        foreach (var key in store.Keys)
            if (key.StartsWith("LEVEL_", StringComparison.Ordinal) || key == CustomUserData.unlockedSongs) store.DeleteKey(key);
        LoadPrefs();
    }

    /// <summary>
    /// An iterator: nothing is recorded until the coroutine takes its first step. A later claim for
    /// the same song replaces the amount.
    /// </summary>
    public IEnumerator ClaimSongAdsReward(ISongData song, string rewardName, int amount)
    {
        m_claims[song.Id] = amount;
        yield return null;
    }

    /// <summary>The settings of the host the player's data was made for.</summary>
    private readonly SettingsStore m_store;

    private SettingsStore Store => m_store;

    private void LoadPrefs()
    {
        var store = Store;
        m_maxLevel = store.GetInt(KEY_MAX_LEVEL, 0);
        m_currentLevel = store.GetInt(KEY_CUR_LEVEL, 0);
        // Switches are stored as 1 or 0; a missing key reads as 1, so a new player starts with
        // both on.
        m_isSoundOn = store.GetInt(KEY_SOUND_ON, 1) > 0;
        m_isMusicOn = store.GetInt(KEY_MUSIC_ON, 1) > 0;
        Skin = store.GetString(KEY_SKIN, DefaultSkin);
        TutorialStep = store.GetInt(KEY_TUTORIAL, 0);
    }

    private void _Save()
    {
        var store = Store;
        store.SetInt(KEY_MAX_LEVEL, m_maxLevel);
        store.SetInt(KEY_CUR_LEVEL, m_currentLevel);
        store.SetInt(KEY_SOUND_ON, m_isSoundOn ? 1 : 0);
        store.SetInt(KEY_MUSIC_ON, m_isMusicOn ? 1 : 0);
        store.SetString(KEY_SKIN, Skin);
        store.SetInt(KEY_TUTORIAL, TutorialStep);
        Flush(store);
    }

    /// <summary>Writes the store to the device. A write that fails is logged and the game goes on with the values in memory.</summary>
    internal static void Flush(SettingsStore store)
    {
        try
        {
            store.Save();
        }
        catch (SettingsStoreException e)
        {
            store.Log?.Error(e.Message);
        }
    }
}
