using Canvasbeat.Engine;
using Canvasbeat.Engine.Storage;

namespace Quorvel.Framework;

/// <summary>
/// The songs unlocked for good and the tutorial-completed mark. Each unlocked name is stored after a line
/// break and matched whole, so unlocking "Rainbow" does not unlock "Rain". Older versions joined the names
/// with nothing between them; that run stays at the front of the stored text and is searched as they
/// searched it, so no song unlocked before locks again.
/// </summary>
public static class CustomUserData
{
    public static string unlockedSongs = "UnlockedSongs";
    public static string playTimes = "TutComplete";

    /// <summary>The settings of the host whose frame runs: these are static calls with no host of their own.</summary>
    private static SettingsStore Settings => GameHost.Current.Services.Get<AppEnvironment>().Settings;

    public static int TutorialCompleted() => Settings.GetInt(playTimes, 0);

    public static void AddPlayTimes() => Settings.SetInt(playTimes, 1);

    public static string GetAllSavedSongs() => Settings.GetString(unlockedSongs, "");

    public static void SaveSongUnlocked(string songId)
    {
        if (!CheckIfTheSongIsUnlocked(songId)) return;
        Settings.SetString(unlockedSongs, GetAllSavedSongs() + NameBreak + Whole(songId));
    }

    /// <summary>True while the song is still locked.</summary>
    public static bool CheckIfTheSongIsUnlocked(string songId)
    {
        var stored = GetAllSavedSongs().Split(NameBreak);
        // The first part is what older versions stored, names run together: one can only be found inside it.
        if (stored[0].Length > 0 && stored[0].Contains(songId, StringComparison.Ordinal)) return false;
        return Array.IndexOf(stored, Whole(songId), 1) < 0;
    }

    private const char NameBreak = '\n';

    /// <summary>A line break inside a title would split it in two when read back.</summary>
    private static string Whole(string name) => name.Replace(NameBreak, ' ');
}
