using Canvasbeat.Engine;

namespace Canvasbeat.Game.Scenes;

/// <summary>Starts the picture's end animation once, when the scheduler has used up the song's onsets and uncovers the picture.</summary>
public class EndAnimationCue : MonoBehaviour
{
    public RhytmizationManager? scheduler;
    public PaintingAnimationControler? endAnimation;
    private SongsData? m_playedFor;

    protected override void Update()
    {
        if (scheduler is not { initialized: true, songsData: { } song } || endAnimation == null) return;
        if (m_playedFor == song || scheduler.onsetsId < song.onsets.count) return;
        m_playedFor = song;
        endAnimation.StarEndAnimation();
    }
}
