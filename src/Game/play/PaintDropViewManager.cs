using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Rendering;

/// <summary>The drop's visible body; the paddle and miss triggers reach the drop through it.</summary>
public class PaintDropViewManager : MonoBehaviour
{
    public Transform? paintDropView;
    public Renderer? objRenderer;
    public PaintDrop? paintDrop;
    public ParticleSystem[] particles = [];

    public void ChangePaintDropColor(Color newColor)
    {
        objRenderer?.material.SetColor(Material.ColorProperty, newColor);
        foreach (var p in particles) p.startColor = newColor;
    }

    /// <summary>Stretches the body along z for the flight to the canvas.</summary>
    public void ChangeViewOnCanvasFlight()
    {
        if (paintDropView != null) paintDropView.localScale = new Vector3(1, 1, 2);
    }
}
