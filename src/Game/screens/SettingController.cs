/*
 * Passes each button's click on to the callback set for it; a button whose callback is unset does
 * nothing.
 */
using Canvasbeat.Engine;

namespace Quorvel.Framework;

/// <summary>The settings screen's reset, calibrate and back buttons.</summary>
public class SettingController : MonoBehaviour
{
    public Action? OnResetClick { get; set; }
    public Action? OnBackClick { get; set; }
    public Action? OnCalibrateClick { get; set; }

    public void Reset() => OnResetClick?.Invoke();
    public void Back() => OnBackClick?.Invoke();
    public void Calibrate() => OnCalibrateClick?.Invoke();
}
