using System.Numerics;
using Canvasbeat.Engine;

/// <summary>The two side splash decals: shown and grown when something lands beside the table, hidden and shrunk on reset.</summary>
public class SplashManager : MonoBehaviour
{
    public GameObject? splashRight;
    public GameObject? splashLeft;

    public void ScalLeftSplash() => Show(splashLeft);
    public void ScalRightSplash() => Show(splashRight);
    public void RestartScalLeftSplash() => Hide(splashLeft);
    public void RestartScalRightSplash() => Hide(splashRight);

    private static void Show(GameObject? splash)
    {
        if (splash == null) return;
        splash.SetActive(true);
        splash.transform.TweenScale(Vector3.One, 0.7f);
    }

    private static void Hide(GameObject? splash)
    {
        if (splash == null) return;
        splash.SetActive(false);
        splash.transform.TweenScale(new Vector3(0.1f), 0.1f);
    }
}
