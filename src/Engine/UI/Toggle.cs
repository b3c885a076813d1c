/*
 * Mirrors an on/off state into the graphic's enabled flag; a click goes through isOn, which
 * updates both before listeners run.
 */
namespace Canvasbeat.Engine.UI;

/// <summary>An on/off switch; a click flips it. <see cref="graphic"/>, when set, is shown only while on.</summary>
public sealed class Toggle : Widget, IClickHandler
{
    private bool m_isOn;

    public UiEvent<bool> onValueChanged = new();
    public bool interactable = true;
    public Widget? graphic;

    public bool isOn
    {
        get => m_isOn;
        set
        {
            // Equal values stop here, so a listener may write the same state back without
            // recursing.
            if (m_isOn == value) return;
            SetIsOnWithoutNotify(value);
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        m_isOn = value;
        if (graphic != null) graphic.enabled = value;
    }

    protected override void Awake()
    {
        // Syncs a graphic that was assigned after the state was last set.
        if (graphic != null) graphic.enabled = m_isOn;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (interactable) isOn = !isOn;
    }
}
