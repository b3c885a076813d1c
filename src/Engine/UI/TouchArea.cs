namespace Canvasbeat.Engine.UI;

/// <summary>An invisible area that reports the pointer going down, moving while pressed, and going up.</summary>
public sealed class TouchArea : Widget, IPointerPressHandler, IDragHandler
{
    public UiEvent<PointerEventData> onPointerDown = new();
    public UiEvent<PointerEventData> onPointerUp = new();
    public UiEvent<PointerEventData> onDrag = new();

    public void OnPointerDown(PointerEventData e) => onPointerDown.Invoke(e);
    public void OnPointerUp(PointerEventData e) => onPointerUp.Invoke(e);
    public void OnDrag(PointerEventData e) => onDrag.Invoke(e);
}
