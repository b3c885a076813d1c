/*
 * Guards the reset with a second tap and passes back and calibrate on to callbacks. The first
 * Reset keeps the two labels' texts and shows the question; the kept info text doubles as the flag
 * that the question is open. Unask restores both texts and clears that flag.
 */
using Canvasbeat.Engine;
using Canvasbeat.Engine.UI;

namespace Quorvel.Framework;

/// <summary>
/// The settings screen's reset, calibrate and back buttons. The reset cannot be undone, so its first tap only
/// asks, and a second one resets.
/// </summary>
public class SettingController : MonoBehaviour
{
    public const string ResetQuestion = "Tap again to delete your stars and unlocked songs.";

    public Action? OnResetClick { get; set; }
    public Action? OnBackClick { get; set; }
    public Action? OnCalibrateClick { get; set; }
    public Text? resetInfo;
    public Text? resetCaption;

    private string? m_info;
    private string? m_caption;

    public bool ResetAsked => m_info != null;

    public void Reset()
    {
        if (ResetAsked)
        {
            // The question is withdrawn before the callback, so texts a handler sets are not
            // overwritten, and the next tap asks again.
            Unask();
            OnResetClick?.Invoke();
            return;
        }
        // The empty fallback keeps m_info non-null without a label, so ResetAsked still turns
        // true.
        m_info = resetInfo?.text ?? "";
        m_caption = resetCaption?.text ?? "";
        if (resetInfo != null) resetInfo.text = ResetQuestion;
        if (resetCaption != null) resetCaption.text = "Yes, reset";
    }

    public void Back()
    {
        Unask();
        OnBackClick?.Invoke();
    }

    private void Unask()
    {
        if (!ResetAsked) return;
        if (resetInfo != null) resetInfo.text = m_info!;
        if (resetCaption != null) resetCaption.text = m_caption!;
        m_info = m_caption = null;
    }

    public void Calibrate() => OnCalibrateClick?.Invoke();
}
