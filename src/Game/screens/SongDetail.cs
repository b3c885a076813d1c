/*
 * Drives a song panel's widgets and forwards its home and start clicks. The slider itself holds
 * the note offset; the text beside it is refreshed through ShowOffset, whether the value is set in
 * code or by the slider.
 */
using System.Globalization;
using Canvasbeat.Engine;
using Canvasbeat.Engine.UI;

namespace Quorvel.Framework;

/// <summary>A song detail panel with a note-offset slider; it works only through its own widgets.</summary>
public class SongDetail : MonoBehaviour
{
    public Text? songText;
    public Slider? offsetSlider;
    public Text? offsetText;
    public Toggle? checkFailedToggle;
    public Action? onHome;
    public Action? onStart;
    public GameObject? difficultPopup;

    public void OnHome() => onHome?.Invoke();
    public void OnStart() => onStart?.Invoke();
    public bool checkFailed() => checkFailedToggle?.isOn ?? false;

    public string SongName
    {
        set
        {
            if (songText != null) songText.text = value;
        }
    }

    public float NoteOffset
    {
        get => offsetSlider?.value ?? 0;
        set
        {
            if (offsetSlider != null) offsetSlider.value = value;
            // Called directly, so the text follows even when there is no slider; reading the
            // property back then still gives 0.
            ShowOffset(value);
        }
    }

    public void UI_UpdateOffsetSlider(Slider slider) => ShowOffset(slider.value);

    public void hideLevelSelectPopup() => difficultPopup?.SetActive(false);

    private void ShowOffset(float value)
    {
        if (offsetText != null) offsetText.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
