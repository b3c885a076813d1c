/*
 * Turns the revive screen's two choices into a result code: each handler pops this state with a
 * StateIntentData whose Code tells the choices apart. The handlers are attached once the scene has
 * loaded and detached in Exit, before the base class leaves.
 */
using Canvasbeat.Engine.Scenes;
using Quorvel.Framework.Analytics;
using Quorvel.Tessaro.Core;

namespace Quorvel.Framework;

/// <summary>Offers to continue the run after a miss; answers the play state with continue or quit.</summary>
public class StateRevive : SceneBaseState
{
    public static readonly int REVIVE_CONTINUE = 1;
    public static readonly int REVIVE_QUIT = 2;
    public const string SCREEN = "continue_game";

    protected ReviveController? m_controller;

    public override void Enter(StateIntentData? i)
    {
        base.Enter(i);
        Bootstrap.GetService<IEngagementAnalyticService>()?.UpdateContext(SongSource.Replay);
    }

    protected override void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        base.OnSceneLoaded(scene, mode);
        m_controller = FindObjectOfType<ReviveController>();
        if (m_controller == null) return;
        m_controller.OnContinueClick += Continue;
        m_controller.OnQuitClick += Quit;
    }

    public override void Exit()
    {
        // The field is still null if Exit comes before the scene has loaded, or if the scene held
        // no controller; then there is nothing to detach.
        if (m_controller != null)
        {
            m_controller.OnContinueClick -= Continue;
            m_controller.OnQuitClick -= Quit;
            m_controller = null;
        }
        base.Exit();
    }

    public virtual void Continue() => StateMachine?.Pop(new StateIntentData { Code = REVIVE_CONTINUE });

    public virtual void Quit() => StateMachine?.Pop(new StateIntentData { Code = REVIVE_QUIT });
}
