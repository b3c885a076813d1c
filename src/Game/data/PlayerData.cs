using Canvasbeat.Engine;
using Canvasbeat.Engine.Storage;

namespace Quorvel.Framework;

/// <summary>The id of the song last saved for the player.</summary>
public class PlayerData : MonoBehaviour
{
    public static string SavedSongId = "SavedSongId";

    public static int GetSavedSongId() => Settings.GetInt(SavedSongId, 0);

    public static void UpdateSavedSongId(int id) => Settings.SetInt(SavedSongId, id);

    /// <summary>The settings of the host whose frame runs: the calls are static.</summary>
    private static SettingsStore Settings => GameHost.Current.Services.Get<AppEnvironment>().Settings;
}
