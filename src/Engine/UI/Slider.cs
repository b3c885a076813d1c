namespace Canvasbeat.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, left to right. Pressing or dragging
/// sets it from the pointer's place along the slider. <see cref="fill"/>, when set, shows the fraction.
/// </summary>
public sealed class Slider : Widget, IPointerPressHandler, IDragHandler
{
    private float m_value;

    public float minValue;
    public float maxValue = 1;
    public bool interactable = true;
    public UiEvent<float> onValueChanged = new();
    public Image? fill;

    public float value
    {
        get => m_value;
        set
        {
            var v = Clamp(value);
            if (v == m_value) return;
            SetValueWithoutNotify(v);
            onValueChanged.Invoke(v);
        }
    }

    public float normalizedValue
    {
        get => maxValue == minValue ? 0 : (m_value - minValue) / (maxValue - minValue);
        set => this.value = minValue + (maxValue - minValue) * Math.Clamp(value, 0, 1);
    }

    public void SetValueWithoutNotify(float v)
    {
        m_value = Clamp(v);
        if (fill != null) fill.fillAmount = normalizedValue;
    }

    private float Clamp(float v) => float.IsNaN(v) ? minValue : Math.Clamp(v, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));

    public void OnPointerDown(PointerEventData e) => SetFromPointer(e);
    public void OnPointerUp(PointerEventData e) { }
    public void OnDrag(PointerEventData e) => SetFromPointer(e);

    private void SetFromPointer(PointerEventData e)
    {
        if (!interactable) return;
        var r = screenRect;
        if (r.Size.X <= 0) return;
        normalizedValue = (e.position.X - r.Min.X) / r.Size.X;
    }
}
