namespace Canvasbeat.Engine.UI;

/// <summary>Calls <see cref="onClick"/> on a press and release over it, while interactable.</summary>
public sealed class Button : Widget, IClickHandler
{
    public UiEvent onClick = new();
    public bool interactable = true;

    public void OnPointerClick(PointerEventData e)
    {
        if (interactable) onClick.Invoke();
    }
}
