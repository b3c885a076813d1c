using Canvasbeat.Engine;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Engine.Scenes;
using Quorvel.Tessaro.Core;
using Quorvel.Tessaro.Core.AdUnits;

namespace Quorvel.Framework;

/// <summary>
/// A state that owns one scene: entering loads it, leaving unloads it, and pause and resume are told to
/// its root objects. Subclasses bind to their screen's controller once the scene has loaded.
/// </summary>
public class SceneBaseState : CState
{
    public const string AdsSceneName = "ads";

    public string m_sceneName = "";
    public LoadSceneMode m_LoadSceneMode = LoadSceneMode.Additive;
    protected Scene? m_scene;
    public bool m_IsShowBannerAds;

    /// <summary>Entries that asked for the ads scene since the counter was last reset; it reads 0 once a reset has fallen due.</summary>
    public int loadedAdScenesCount
    {
        get
        {
            RunDueResets();
            return m_loadedAdScenesCount;
        }
        set => m_loadedAdScenesCount = value;
    }

    private int m_loadedAdScenesCount;

    public Scene? LoadedScene => m_scene;

    public override void Enter(StateIntentData? i)
    {
        Development.Log("Enter " + name, LogType.Log);
        ScheduleResetLoadedAdScenesCount();
        m_stateData = i;
        if (!string.IsNullOrEmpty(m_sceneName))
        {
            Debug.Log("LOADING SCENE: " + m_loadedAdScenesCount);
            if (m_sceneName == AdsSceneName)
            {
                if (m_loadedAdScenesCount <= 0) SceneManager.LoadSceneAsync(m_sceneName, m_LoadSceneMode);
                else OnAdsSceneLoadSkipped();
                m_loadedAdScenesCount++;
            }
            else SceneManager.LoadSceneAsync(m_sceneName, m_LoadSceneMode);
        }
        SceneManager.sceneLoaded -= _OnSceneLoaded;
        SceneManager.sceneLoaded += _OnSceneLoaded;
        if (m_IsShowBannerAds)
        {
            var banner = Bootstrap.GetService<IBannerAds>();
            if (banner != null) banner.LoadBanner(BannerPosition.BOTTOM);
            else Debug.LogWarning("Service IBannerAds is not found.");
        }
    }

    public override void Exit()
    {
        SceneManager.sceneLoaded -= _OnSceneLoaded;
        if (!string.IsNullOrEmpty(m_sceneName))
        {
            // The scene may already be gone; a failed unload is of no consequence.
            try { SceneManager.UnloadSceneAsync(m_sceneName); }
            catch (Exception) { }
        }
        m_scene = null;
    }

    public override void Pause()
    {
        m_scene?.SendMessageToRoots("OnPause");
    }

    public override void Resume(StateIntentData? result)
    {
        result ??= new StateIntentData();
        m_scene?.SendMessageToRoots("OnResume", result);
    }

    protected virtual void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        m_scene?.SendMessageToRoots("OnSceneLoaded", m_stateData);
    }

    /// <summary>An entry that found the ads scene guard up loads nothing; the ads states end such an entry themselves.</summary>
    protected virtual void OnAdsSceneLoadSkipped() { }

    private void ResetLoadedAdScenesCount() => m_loadedAdScenesCount = 0;

    // Every entry schedules its own reset 3 s later, so the ads scene loads again once entries stop for
    // 3 s. The resets are kept here rather than as delayed calls: a state is disabled as soon as it is
    // left or paused, which would cancel them, and they count real time so a paused game does not hold them.
    // A reset takes effect when it falls due; it is applied at the next entry or reading of the counter.
    private readonly List<double> m_pendingResets = new();

    private void ScheduleResetLoadedAdScenesCount()
    {
        RunDueResets();
        m_pendingResets.Add(Time.unscaledTimeAsDouble + AdsSceneGuardSeconds);
    }

    public const float AdsSceneGuardSeconds = 3f;

    private void RunDueResets()
    {
        var now = Time.unscaledTimeAsDouble;
        if (m_pendingResets.RemoveAll(t => t <= now + 1e-9) > 0) ResetLoadedAdScenesCount();
    }

    private void _OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.name != m_sceneName) return;
        m_scene = scene;
        OnSceneLoaded(scene, mode);
    }
}
