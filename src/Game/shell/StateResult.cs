/*
 * Routes the result screen's button events to navigation. Home replaces this state with StateHome,
 * while preview, restart and start use the handlers inherited from StateSongList. Handlers are
 * attached when the scene loads and detached on exit.
 */
using Canvasbeat.Engine.Scenes;

namespace Quorvel.Framework;

/// <summary>The result of a run: home, replay, or one of the suggested songs.</summary>
public class StateResult : StateSongList
{
    public const string SCREEN = "result";

    protected ResultScreenController? m_controller;

    public override string Screen => SCREEN;

    protected override void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        base.OnSceneLoaded(scene, mode);
        // Detaches from a controller kept from an earlier load before the field is overwritten;
        // otherwise finding the same one again would run each handler twice per click.
        Unbind();
        m_controller = FindObjectOfType<ResultScreenController>();
        if (m_controller == null) return;
        m_controller.OnHomeClick += GoHome;
        m_controller.OnPreviewClick += Preview;
        m_controller.OnRestart += Restart;
        m_controller.OnStartGame += StartGame;
    }

    public override void Exit()
    {
        Unbind();
        m_controller = null;
        base.Exit();
    }

    public virtual void GoHome() => StateMachine?.ChangeState<StateHome>(null);

    private void Unbind()
    {
        if (m_controller == null) return;
        m_controller.OnHomeClick -= GoHome;
        m_controller.OnPreviewClick -= Preview;
        m_controller.OnRestart -= Restart;
        m_controller.OnStartGame -= StartGame;
    }
}
