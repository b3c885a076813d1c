/*
 * Ties the controller's back click to a pop with no result once the scene named in m_sceneName has
 * loaded, and unties it on leaving, before the base class unloads the scene.
 */
using Canvasbeat.Engine.Scenes;
using Canvasbeat.Game.Screens;
using Quorvel.Framework;

namespace Canvasbeat.Game.Shell;

/// <summary>The audio offset's calibration, pushed over the settings screen; back pops to it.</summary>
public class StateCalibration : SceneBaseState
{
    protected CalibrationController? m_calibrationController;

    protected override void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        base.OnSceneLoaded(scene, mode);
        m_calibrationController = FindObjectOfType<CalibrationController>();
        if (m_calibrationController != null) m_calibrationController.OnBackClick += Back;
    }

    public override void Exit()
    {
        // Null when the state is left before its scene loaded, or when the scene held no
        // controller.
        if (m_calibrationController != null)
        {
            m_calibrationController.OnBackClick -= Back;
            m_calibrationController = null;
        }
        base.Exit();
    }

    public virtual void Back() => StateMachine?.Pop(null);
}
