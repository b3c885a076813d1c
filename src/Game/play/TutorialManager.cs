using Canvasbeat.Engine;
using Canvasbeat.Engine.Animation;

/// <summary>A tutorial component the scene keeps for its references; its operations do nothing.</summary>
public class TutorialManager : MonoBehaviour
{
    private Animator? tutorialAnimationControler;
    public string[] Tutorial = [];
    public static bool setTutorialManager;
    public GameObject? TutorialMenager;

    public void SetTutorialManagerActive() { }
    public void PlayTutorialAnimation() { }
    public void StopPlayTutorialAnimation() { }
    public void SetTutorialManagerDeactive() { }
    public void StartPlayTutorialAnimation() { }
}
