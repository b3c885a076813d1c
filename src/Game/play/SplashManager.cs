using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Tweening;

/// <summary>The two side splash decals: shown and grown when something lands beside the table, hidden and shrunk on reset.</summary>
public class SplashManager : MonoBehaviour
{
    public GameObject? splashRight;
    public GameObject? splashLeft;

    // A hidden decal's tweens wait until it shows again, so its shrink would run alongside the next growth
    // and leave it at full size: the shrink is finished on the spot before the decal grows.
    private Tween? m_leftShrink;
    private Tween? m_rightShrink;

    public void ScalLeftSplash() => Show(splashLeft, ref m_leftShrink);
    public void ScalRightSplash() => Show(splashRight, ref m_rightShrink);
    public void RestartScalLeftSplash() => m_leftShrink = Hide(splashLeft);
    public void RestartScalRightSplash() => m_rightShrink = Hide(splashRight);

    private static void Show(GameObject? splash, ref Tween? shrink)
    {
        if (splash == null) return;
        shrink?.Kill(complete: true);
        shrink = null;
        splash.SetActive(true);
        splash.transform.TweenScale(Vector3.One, 0.7f);
    }

    private static Tween? Hide(GameObject? splash)
    {
        if (splash == null) return null;
        splash.SetActive(false);
        return splash.transform.TweenScale(new Vector3(0.1f), 0.1f);
    }
}
