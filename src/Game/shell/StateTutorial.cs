/*
 * Advances the stored tutorial step each time the scene's Tutorial raises OnNext, and changes to
 * StateHome once the user data reports completion. The subscription lasts from scene load until
 * Exit.
 */
using Canvasbeat.Engine.Scenes;
using Quorvel.Tessaro.Core;

namespace Quorvel.Framework;

/// <summary>Walks through the tutorial screens; the last step goes home.</summary>
public class StateTutorial : SceneBaseState
{
    protected Tutorial? m_tutorial;

    protected override void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        base.OnSceneLoaded(scene, mode);
        m_tutorial = FindObjectOfType<Tutorial>();
        if (m_tutorial != null) m_tutorial.OnNext += Next;
    }

    public override void Exit()
    {
        if (m_tutorial != null)
        {
            m_tutorial.OnNext -= Next;
            m_tutorial = null;
        }
        base.Exit();
    }

    public virtual void Next()
    {
        var userData = Bootstrap.GetService<IUserData>();
        if (userData == null) return;
        userData.SetTutorialStep(userData.TutorialStep + 1);
        // Saved on each step, before the completion check, so the last step is stored before the
        // change to home.
        userData.Save();
        if (userData.IsCompletedTutorial()) StateMachine?.ChangeState<StateHome>(null);
    }
}
