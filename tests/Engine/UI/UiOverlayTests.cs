/*
 * Checks overlays that draw and block presses independently of the canvas. Two Strip overlays
 * cover the top quarter of the screen above a button that fills it; the test reads their draw list
 * and casts rays inside and below the strip.
 */
using System.Numerics;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Engine.UI;
using static Canvasbeat.Engine.Tests.UI.UiFixture;

namespace Canvasbeat.Engine.Tests.UI;

public class UiOverlayTests
{
    /// <summary>A strip over the top quarter of the screen.</summary>
    private sealed class Strip : UiOverlay
    {
        public Color color = Color.red;

        public override void DrawOverlay(UiDrawList list, Vector2 screenSize) => list.Add(new UiRect(Vector2.Zero, new Vector2(screenSize.X, screenSize.Y / 4), color));

        public override bool Covers(Vector2 point, Vector2 screenSize) => point.Y < screenSize.Y / 4;
    }

    [Fact]
    public void OverlaysDrawInTheirOrderAndTakeThePressesWhereTheyCover()
    {
        using var host = TestHost.Create();
        var log = new List<string>();
        var button = Box(Canvas(), "Everywhere", 0, 0, 1080, 1920).AddComponent<Button>();
        button.onClick.AddListener(() => log.Add("clicked"));
        var top = new GameObject("Top").AddComponent<Strip>();
        top.overlayOrder = 2;
        top.color = Color.blue;
        // Created after "Top" but drawn before it: overlayOrder decides, not the order of
        // creation.
        new GameObject("Below").AddComponent<Strip>();
        host.Step();

        Assert.Equal([Color.red, Color.blue], UiOverlays.BuildDrawList(host).Commands.Cast<UiRect>().Select(r => r.Color));
        // The strip ends at 960 / 4 = 240, so y 100 is covered and finds no widget, while y 600
        // reaches the button.
        Assert.Null(UiSystem.Of(host).Raycast(new Vector2(270, 100)));
        Assert.Same(button, UiSystem.Of(host).Raycast(new Vector2(270, 600)));

        top.enabled = false;
        Assert.Single(UiOverlays.BuildDrawList(host).Commands);
    }
}
