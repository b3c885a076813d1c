using Canvasbeat.Engine;
using Canvasbeat.Engine.UI;

/// <summary>
/// Counts the drops caught: 10 points each, and a completion fraction against the song's onsets (not
/// the drops launched), shown on a fill bar and a label. The fraction decides the stars.
/// </summary>
public class ProgresBar : MonoBehaviour
{
    public Image? ImgHealtBar;
    public Text? TextHealt;
    public int Min;
    /// <summary>The current song's onset count.</summary>
    public int Max;
    public int plusValue = 10;
    public int mCurrentValue;
    public float mCurrentProcent;
    public float savedScore;
    public RhytmizationManager? songdatalenght;

    public float CurrentPercent => mCurrentProcent;
    public int CurrentValue => mCurrentValue;

    protected override void Start()
    {
        mCurrentValue = 0;
        mCurrentProcent = 0;
        SetUpMaxProgres();
        mCurrentValue = 0;
        mCurrentProcent = 0;
    }

    public void SetUpMaxProgres() => Max = songdatalenght != null ? songdatalenght.GetSongDateLenght() : 0;

    public void SetHealth()
    {
        SetUpMaxProgres();
        mCurrentValue = 0;
        mCurrentProcent = 0;
    }

    public void AddValue()
    {
        mCurrentValue += 10;
        mCurrentProcent += 1;
        var fraction = mCurrentProcent / (float)Max;
        // Shown as a whole percentage: a player reads "42%" at a glance, not "0.4242424".
        if (TextHealt != null) TextHealt.text = fraction.ToString("0%", System.Globalization.CultureInfo.CurrentCulture);
        if (ImgHealtBar != null) ImgHealtBar.fillAmount = fraction;
    }

    public float GetSongComplitionPercentage()
    {
        savedScore = mCurrentProcent / (float)Max;
        return savedScore;
    }

    /// <summary>Stars for a completion fraction: from 0.1 one, above 0.4 two, above 0.7 three; not a number gives none.</summary>
    public static int StarsFor(float fraction)
    {
        var stars = 0;
        if (fraction >= 0.1f) { stars = 1; Debug.Log("1"); }
        if (fraction > 0.4f) { stars = 2; Debug.Log("2"); }
        if (fraction > 0.7f) { stars = 3; Debug.Log("3"); }
        return stars;
    }
}
