using Canvasbeat.Engine;
using Canvasbeat.Engine.UI;
using Canvasbeat.Game.Scenes;
using Quorvel.Framework;

namespace Canvasbeat.App.Play;

/// <summary>
/// Stands in for the play state until the shell's screens exist: polls the run, grants the revive at
/// once (there is no revive screen yet) and shows the result on the cover when the run is over.
/// </summary>
public class PlayStandIn : MonoBehaviour
{
    public IGame? game;
    public Autoplayer? autoplayer;
    private bool m_dead;
    private bool m_shown;
    private bool m_touchAgain;

    protected override void Update()
    {
        if (game == null) return;
        if (m_touchAgain && autoplayer != null)
        {
            autoplayer.Press();
            m_touchAgain = false;
        }
        if (game.IsDie())
        {
            if (!m_dead) game.Pause();
            m_dead = true;
            return;
        }
        if (game.IsFinish())
        {
            if (!m_shown) ShowResult(game.GetPerformance());
            m_shown = true;
            return;
        }
        if (!m_dead) return;
        // The death pulse is over: the revive is taken, and the hint waits for the next touch.
        m_dead = false;
        game.Resume();
        if (autoplayer != null)
        {
            autoplayer.Release();
            m_touchAgain = true;
        }
    }

    private void ShowResult(SongPerformance p)
    {
        var line = $"{new string('★', p.Stars)}{new string('☆', 3 - p.Stars)}\nScore {p.Score}";
        foreach (var t in GetComponentsInChildren<Text>(includeInactive: true))
            if (t.gameObject.name == GameHud.LoadingLabelName) t.text = line;
    }
}
