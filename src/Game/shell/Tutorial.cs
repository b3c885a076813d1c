using Canvasbeat.Engine;

namespace Quorvel.Framework;

/// <summary>The tutorial scene's controller; its next button calls <see cref="NextStep"/>.</summary>
public class Tutorial : MonoBehaviour
{
    public Action? OnNext;

    public void NextStep() => OnNext?.Invoke();

    public void Setup(int tutorialStep) { }
}
