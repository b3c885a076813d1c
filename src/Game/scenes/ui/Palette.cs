/*
 * Shared colours that the view builders and widgets pass to images and labels, given as fractions
 * from 0 to 1; the shape textures are white, so these values supply their tint.
 */
using Canvasbeat.Engine.Rendering;

namespace Canvasbeat.Game.Scenes.UI;

/// <summary>The colours of the pack01 screens.</summary>
public static class Palette
{
    public static readonly Color Background = new(0.075f, 0.078f, 0.125f);
    public static readonly Color BackgroundTop = new(0.14f, 0.1f, 0.22f);
    public static readonly Color Card = new(0.15f, 0.155f, 0.235f);
    public static readonly Color CardSelected = new(0.21f, 0.2f, 0.32f);
    public static readonly Color Coral = new(0.98f, 0.42f, 0.38f);
    public static readonly Color Teal = new(0.22f, 0.76f, 0.72f);
    public static readonly Color Gold = new(1f, 0.78f, 0.25f);
    /// <summary>
    /// White at 14% opacity, so an unlit star is a faint mark over whatever is behind it.
    /// </summary>
    public static readonly Color StarOff = new(1f, 1f, 1f, 0.14f);
    public static readonly Color Text = new(0.97f, 0.97f, 1f);
    public static readonly Color Muted = new(0.62f, 0.64f, 0.76f);
    public static readonly Color Dim = new(0.03f, 0.03f, 0.06f, 0.55f);
    public static readonly Color Danger = new(0.85f, 0.3f, 0.33f);
}
