using System.Numerics;

namespace Canvasbeat.Engine.UI;

/// <summary>
/// The root of a screen's widgets. Its children are laid out over <see cref="referenceResolution"/>,
/// scaled to the real screen by matching its width (0), its height (1) or a blend of both.
/// Canvases of one scene draw by <see cref="sortingOrder"/>, then in hierarchy order.
/// </summary>
public sealed class Canvas : Behaviour
{
    public Vector2 referenceResolution = new(1080, 1920);
    public float matchWidthOrHeight;
    /// <summary>
    /// Scale so the whole reference rectangle fits on the screen, whatever its shape: by the width on a screen
    /// narrower than the reference, by the height on a wider one. <see cref="matchWidthOrHeight"/> is then unused.
    /// </summary>
    public bool fitInside;
    public int sortingOrder;

    /// <summary>Screen pixels per reference pixel for a screen of the given size.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (fitInside) return MathF.Min(screen.X / referenceResolution.X, screen.Y / referenceResolution.Y);
        var w = MathF.Log2(screen.X / referenceResolution.X);
        var h = MathF.Log2(screen.Y / referenceResolution.Y);
        // A blend in log space keeps the scale fair for aspect ratios between the two.
        return MathF.Pow(2, w + (h - w) * Math.Clamp(matchWidthOrHeight, 0, 1));
    }

    /// <summary>The canvas's own size in reference pixels: the screen divided by the scale.</summary>
    public Vector2 SizeFor(Vector2 screen) => screen / ScaleFor(screen);

    internal bool isRootCanvas => transform.parent?.gameObject.GetComponentInParent<Canvas>() == null;
}
