using Canvasbeat.Engine;
using Canvasbeat.Engine.Storage;

namespace Quorvel.Framework;

/// <summary>
/// The songs unlocked for good and the tutorial-completed mark. Unlocked names are joined without a
/// separator and tested as substrings, so a name inside another stored name also counts as unlocked.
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
        var saved = GetAllSavedSongs();
        if (saved.Contains(songId, StringComparison.Ordinal)) return;
        Settings.SetString(unlockedSongs, saved + songId);
    }

    /// <summary>True while the song is still locked.</summary>
    public static bool CheckIfTheSongIsUnlocked(string songId) =>
        !GetAllSavedSongs().Contains(songId, StringComparison.Ordinal);
}
