using Canvasbeat.Engine;
using Canvasbeat.Engine.InputSystem;
using Canvasbeat.Game.Play;
using Quorvel.Framework;

namespace Canvasbeat.Game.Shell;

/// <summary>
/// What Esc (and a pad's B, and Start in a run) means on the screen in front: it presses the screen's own back or home button, pauses or resumes
/// a run, and quits from the home screen. The calibration screen takes Esc itself; an ad plays out.
/// </summary>
public class EscapeKey : MonoBehaviour
{
    private CStateMachine? m_machine;

    protected override void Awake() => m_machine = GetComponent<CStateMachine>();

    protected override void Update()
    {
        var state = m_machine?.CurrentState;
        if (Input.GetKeyDown(KeyCode.Escape)) Press(state);
        // A pad's B is back everywhere but home, where back would quit; Start pauses and resumes a run.
        else if (Input.GetKeyDown(KeyCode.GamepadB) && state is not StateHome) Press(state);
        else if (Input.GetKeyDown(KeyCode.GamepadStart) && state is StatePlay) Press(state);
    }

    public static void Press(CState? state)
    {
        switch (state)
        {
            case StateHome:
                // What the player typed to find a song goes first; Esc on the plain list quits.
                if (FindObjectOfType<Canvasbeat.Game.Screens.SongFinder>() is { Query.Length: > 0 } finder) finder.Clear();
                else Application.Quit();
                break;
            case StateSetting:
                // The music folder's card closes first; Esc on the settings themselves goes back.
                if (FindObjectOfType<Canvasbeat.Game.Screens.MusicFolderSetting>() is { IsEditing: true } folder) folder.Cancel();
                else FindObjectOfType<SettingController>()?.Back();
                break;
            case StateGallery:
                FindObjectOfType<Canvasbeat.Game.Paintings.GalleryController>()?.Back();
                break;
            case StateResult:
                FindObjectOfType<ResultScreenController>()?.Home();
                break;
            case StateRevive:
                FindObjectOfType<ReviveController>()?.Quit();
                break;
            case StatePlay:
                FindObjectOfType<PauseController>()?.Toggle();
                break;
            case StateTutorial:
                FindObjectOfType<Tutorial>()?.NextStep();
                break;
        }
    }
}
