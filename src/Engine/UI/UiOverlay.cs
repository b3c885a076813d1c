using System.Numerics;

namespace Canvasbeat.Engine.UI;

/// <summary>
/// Something drawn over every scene's widgets, in screen pixels (a full-screen video, a banner). Where it
/// covers the screen the widgets beneath take no press; the overlay reads the pointer itself.
/// </summary>
public abstract class UiOverlay : MonoBehaviour
{
    /// <summary>Later (higher) overlays draw over earlier ones.</summary>
    public int overlayOrder;

    public abstract void DrawOverlay(UiDrawList list, Vector2 screenSize);

    /// <summary>Whether the overlay takes a press at this screen point away from the widgets.</summary>
    public virtual bool Covers(Vector2 point, Vector2 screenSize) => false;
}
