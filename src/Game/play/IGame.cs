namespace Quorvel.Framework;

/// <summary>How the app shell drives a run of the game scene without knowing its components.</summary>
public interface IGame
{
    bool IsFinish();
    bool IsDie();
    void Play(StateIntentData data);
    void PlayTutorial();
    void Pause();
    void Resume();
    void Quit();
    SongPerformance GetPerformance();
}
