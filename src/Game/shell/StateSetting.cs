using Canvasbeat.Engine.Scenes;
using Canvasbeat.Game.Shell;
using Quorvel.Tessaro.Core;

namespace Quorvel.Framework;

/// <summary>The settings screen over home: back, calibrate the audio offset, or reset the player's progress.</summary>
public class StateSetting : SceneBaseState
{
    protected SettingController? m_settingController;

    protected override void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        base.OnSceneLoaded(scene, mode);
        m_settingController = FindObjectOfType<SettingController>();
        if (m_settingController == null) return;
        m_settingController.OnResetClick += ResetUserData;
        m_settingController.OnBackClick += Back;
        m_settingController.OnCalibrateClick += Calibrate;
    }

    public override void Exit()
    {
        if (m_settingController != null)
        {
            m_settingController.OnResetClick -= ResetUserData;
            m_settingController.OnBackClick -= Back;
            m_settingController.OnCalibrateClick -= Calibrate;
            m_settingController = null;
        }
        base.Exit();
    }

    public virtual void ResetUserData()
    {
        var userData = Bootstrap.GetService<IUserData>();
        userData?.Reset();
        userData?.Save();
        // The list's entries carry the stars and locks they were read with.
        (Bootstrap.GetService<ISongRepository>() as SongRepository)?.LoadSongList();
        Back();
    }

    public virtual void Back() => StateMachine?.Pop(null);

    /// <summary>The audio offset's calibration over this screen; leaving it comes back here.</summary>
    public virtual void Calibrate() => StateMachine?.Push<StateCalibration>(null);
}
