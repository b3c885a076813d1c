using Canvasbeat.Engine;

namespace Canvasbeat.Game.Scenes;

/// <summary>
/// Starts a song as soon as the scene runs, the way the run controller will: look up the asset by title,
/// prepare the scene for it, start the music. For showing the scene on its own (demo, screenshot).
/// </summary>
public class SongAutoStart : MonoBehaviour
{
    public MusicManager? musicManager;
    public string songTitle = "";

    protected override void Start()
    {
        if (musicManager == null || musicManager.GetSongsLength() == 0)
        {
            GameHost.Current.Log.Warning("No song asset to start.");
            return;
        }
        musicManager.UpdateSongDatas(musicManager.GetSongDataBySongTitle(songTitle));
        musicManager.StartMusic();
    }
}
