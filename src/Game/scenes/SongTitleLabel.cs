using Canvasbeat.Engine;
using Canvasbeat.Engine.UI;

namespace Canvasbeat.Game.Scenes;

/// <summary>Shows the title of the song asset the music manager holds.</summary>
public class SongTitleLabel : MonoBehaviour
{
    public MusicManager? music;
    private Text? m_text;

    protected override void Awake() => m_text = GetComponent<Text>();

    protected override void Update()
    {
        if (m_text != null) m_text.text = music?.songsData?.title ?? "";
    }
}
