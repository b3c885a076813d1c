using Canvasbeat.Engine;

namespace Quorvel.Framework;

/// <summary>The id of the song last saved for the player.</summary>
public class PlayerData : MonoBehaviour
{
    public static string SavedSongId = "SavedSongId";

    public static int GetSavedSongId() => AppEnvironment.Current.Settings.GetInt(SavedSongId, 0);

    public static void UpdateSavedSongId(int id) => AppEnvironment.Current.Settings.SetInt(SavedSongId, id);
}
