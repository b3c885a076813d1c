using System.Collections;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Injection;
using Canvasbeat.Engine.Timing;
using Quorvel.Framework;

/// <summary>
/// The hold-to-play hint: an overlay that freezes the game (time scale 0, music paused) until a finger
/// is down. Until the player has died once, lifting the finger brings it back; after that it only waits
/// for the first touch after the start, a death or a revive.
/// </summary>
public class TutManager : MonoBehaviour
{
    /// <summary>The ad scene's build index; hiding the hint unloads it once for each ads controller still over the game.</summary>
    public const int AdsSceneBuildIndex = 2;

    public bool tutComplete;
    private MusicManager? musicManager;
    private GameObject? tutCanvas;
    [Inject(Optional = true)] public RhytmizationManager? rhytmizationManager;
    private bool adShowed;
    private AdsController[] adsScenes = [];

    public bool IsShowing => adShowed;

    protected override void Awake()
    {
        tutCanvas = transform.childCount > 0 ? transform.GetChild(0).gameObject : null;
        musicManager = FindObjectOfType<MusicManager>();
        if (host.Environment != null && CustomUserData.TutorialCompleted() != 0) tutComplete = true;
    }

    protected override void Start() => ShowTut();

    public void OnButtonDown()
    {
        host.Log.Info("ON BUTTON DOWN " + (adShowed ? "True" : "False"));
        if (TutorialMark() && !adShowed) return;
        if (GameStateManager.die || GameStateManager.finish) return;
        host.Log.Info("HIDE");
        HideTut();
    }

    public void OnButtonUp()
    {
        host.Log.Info("ON BUTTON UP " + (adShowed ? "True" : "False"));
        if (TutorialMark() && !adShowed) return;
        if (GameStateManager.die || GameStateManager.finish) return;
        host.Log.Info("SHOW");
        ShowTut();
    }

    public void ShowTut()
    {
        adShowed = true;
        tutCanvas?.SetActive(true);
        Time.timeScale = 0;
        musicManager?.PauseMusic();
    }

    public void ShTut()
    {
        adShowed = true;
        Time.timeScale = 0;
        tutCanvas?.SetActive(true);
    }

    public void HideTut()
    {
        StartCoroutine(UnloadAdScenes());
        adShowed = false;
        tutCanvas?.SetActive(false);
        Time.timeScale = 1;
        musicManager?.UnpauseMusic();
    }

    // The time scale is the whole app's: a run left while the hint holds it at 0 (a death that ends in the
    // result, the home button under the hint) must not leave the result and home screens frozen.
    protected override void OnDestroy()
    {
        if (adShowed) host.TimeState.timeScale = 1;
    }

    private bool TutorialMark() => host.Environment != null && CustomUserData.TutorialCompleted() != 0;

    private IEnumerator UnloadAdScenes()
    {
        adsScenes = FindObjectsOfType<AdsController>().ToArray();
        for (var i = 0; i < adsScenes.Length; i++)
        {
            host.Log.Info("LENGTH: " + adsScenes.Length);
            yield return new WaitForSecondsRealtime(0.1f);
            SceneManager.UnloadSceneAsync(AdsSceneBuildIndex);
        }
        yield return null;
    }
}
