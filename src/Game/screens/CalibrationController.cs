using Canvasbeat.Engine;
using Canvasbeat.Engine.Audio;
using Canvasbeat.Engine.InputSystem;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Engine.Storage;
using Canvasbeat.Engine.UI;
using Canvasbeat.Game.Data;

namespace Canvasbeat.Game.Screens;

/// <summary>
/// The calibration screen: a click track plays, the player taps Space (or clicks) with each click, a dot
/// flashes on the beat, and once enough taps count the median error, added to the offset already in
/// use, is saved as the audio offset (Enter or the Save button; it saves by itself after
/// <see cref="AutoSaveTaps"/> taps). R starts over.
/// </summary>
public class CalibrationController : MonoBehaviour
{
    public const int AutoSaveTaps = 16;

    public AudioSource? clickSource;
    public Text? tapsLabel;
    public Text? resultLabel;
    public Image? beatDot;
    public TouchArea? tapArea;
    public Button? saveButton;
    public double firstClick;
    public double interval = 0.6;

    /// <summary>Told of the saved offset in milliseconds, so the game can use it at once.</summary>
    public Action<int>? OnOffsetSaved;
    /// <summary>Leaves the screen (Esc or the back button); unbound, as under `canvasbeat calibrate`, leaving quits.</summary>
    public Action? OnBackClick { get; set; }
    public Button? backButton;

    private CalibrationTaps? m_taps;
    private int m_currentMs;
    private int? m_savedMs;
    private string? m_error;

    public CalibrationTaps Taps => m_taps ??= new CalibrationTaps(firstClick, interval);
    public int? SavedMs => m_savedMs;

    private SettingsStore Store => host.Services.Get<AppEnvironment>().Settings;

    protected override void Start()
    {
        // The source reads the heard position with the current offset already taken off.
        m_currentMs = AudioOffsetSetting.Read(Store);
        tapArea?.onPointerDown.AddListener(_ => Tap());
        saveButton?.onClick.AddListener(Save);
        backButton?.onClick.AddListener(Back);
        clickSource?.Play();
        Show();
    }

    protected override void Update()
    {
        // The focus ring stays off this screen, so a pad has its own buttons here: A taps, Start saves, B leaves.
        if (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.GamepadA)) Tap();
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.GamepadStart)) Save();
        if (Input.GetKeyDown(KeyCode.R)) Restart();
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.GamepadB)) Back();
        if (beatDot != null && clickSource != null)
        {
            // Bright on the click, fading over the first third of the beat.
            var since = (clickSource.timeAsDouble - firstClick) % interval;
            var glow = since < 0 ? 0 : (float)Math.Max(0, 1 - since / (interval / 3));
            beatDot.color = Color.Lerp(new Color(0.25f, 0.28f, 0.4f), new Color(1f, 0.78f, 0.25f), glow);
        }
    }

    public void Tap()
    {
        if (m_savedMs != null || clickSource == null) return;
        if (!Taps.Add(clickSource.timeAsDouble)) return;
        if (Taps.Errors.Count >= AutoSaveTaps && Taps.OffsetMs() != null) Save();
        else Show();
    }

    public void Save()
    {
        if (m_savedMs != null) return;
        if (Taps.OffsetMs() is not { } measured)
        {
            Show();
            return;
        }
        try
        {
            m_savedMs = AudioOffsetSetting.Save(Store, m_currentMs + measured);
            m_error = null;
            OnOffsetSaved?.Invoke(m_savedMs.Value);
        }
        catch (SettingsStoreException e)
        {
            m_error = e.Message;
        }
        Show();
    }

    public void Back()
    {
        clickSource?.Stop();
        if (OnBackClick != null) OnBackClick();
        else Application.Quit();
    }

    public void Restart()
    {
        if (m_savedMs is { } saved) m_currentMs = saved;
        m_savedMs = null;
        m_error = null;
        Taps.Clear();
        Show();
    }

    private void Show()
    {
        var count = Taps.Errors.Count;
        var kept = Taps.Kept().Count;
        saveButton?.gameObject.SetActive(m_savedMs == null);
        if (tapsLabel != null)
            tapsLabel.text = count == 0 ? "Tap Space or click with every click"
                : $"{count} tap{(count == 1 ? "" : "s")}" + (kept < count ? $" ({count - kept} left out)" : "");
        if (resultLabel == null) return;
        if (m_error != null) resultLabel.text = "Could not save: " + m_error;
        else if (m_savedMs is { } saved) resultLabel.text = $"Saved: audio offset {Signed(saved)} ms\nR to measure again, Esc to leave";
        else if (Taps.OffsetMs() is { } measured)
            resultLabel.text = $"Offset {Signed(AudioOffsetSetting.Clamp(m_currentMs + measured))} ms\nEnter to save";
        else resultLabel.text = $"At least {CalibrationTaps.MinimumTaps} steady taps to measure\nCurrent offset {Signed(m_currentMs)} ms";
    }

    private static string Signed(int ms) => ms > 0 ? $"+{ms}" : ms.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
