namespace Canvasbeat.Engine.UI;

/// <summary>
/// Shows its children only inside its own rectangle and draws nothing itself: text that runs longer than
/// its place is cut at the edge rather than drawn over its neighbours.
/// </summary>
public sealed class RectMask : Widget
{
    public RectMask() => raycastTarget = false;

    internal override bool clipsChildren => true;
}
