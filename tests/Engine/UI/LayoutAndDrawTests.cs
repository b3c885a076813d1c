/*
 * Checks the list of draw commands the UI system builds from a scene, and the canvas scale behind
 * it. The tests place boxes in reference pixels, build the list and compare its commands with
 * screen rectangles worked out by hand. With the fixture's canvas and the default screen the scale
 * is 0.5, so positions, sizes and font sizes come out halved. Parents come before their children
 * in the list, which the tests use when they pick commands by index.
 */
using System.Numerics;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Engine.UI;
using static Canvasbeat.Engine.Tests.UI.UiFixture;

namespace Canvasbeat.Engine.Tests.UI;

public class LayoutAndDrawTests
{
    [Fact]
    public void ReferencePixelsScaleToTheScreenAndChildrenFollowTheirParents()
    {
        using var host = TestHost.Create();
        var canvas = Canvas();
        var panel = Box(canvas, "Panel", 100, 200, 400, 300);
        panel.AddComponent<Image>().color = Color.red;
        var inner = panel.CreateChild("Inner");
        // The insets leave 380 by 260 of the panel's 400 by 300, which is 190 by 130 on screen,
        // starting 5 and 10 screen pixels inside the panel's corner.
        inner.AddComponent<RectTransform>().Stretch(left: 10, right: 10, bottom: 20, top: 20);
        inner.AddComponent<Image>().color = Color.blue;

        var draw = UiSystem.Of(host).BuildDrawList(host.Scenes.ActiveScene).Commands.Cast<UiRect>().ToList();

        Assert.Equal([new UiRect(new Vector2(50, 100), new Vector2(200, 150), Color.red),
                      new UiRect(new Vector2(55, 110), new Vector2(190, 130), Color.blue)], draw);
    }

    [Fact]
    public void MatchingTheHeightKeepsTheCanvasTallOnAWideScreen()
    {
        using var host = TestHost.Create();
        host.Screen.width = 1920;
        host.Screen.height = 960;
        var canvas = Canvas().GetComponent<Canvas>()!;
        // At 1 the height alone sets the scale: 960 / 1920 = 0.5. The canvas size is the screen
        // divided by that, so the extra width becomes 3840 reference pixels.
        canvas.matchWidthOrHeight = 1;
        Assert.Equal(0.5f, canvas.ScaleFor(new Vector2(1920, 960)), 5);
        Assert.Equal(new Vector2(3840, 1920), canvas.SizeFor(new Vector2(1920, 960)));
    }

    /// <summary>
    /// The smaller of the two ratios wins. For 360 by 900 they are 360 / 1080 = 0.333 and 900 /
    /// 1920 = 0.469, so the width decides and the canvas grows to 1080 by 2700.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f)] // the reference's own shape
    [InlineData(360, 900, 1 / 3f)] // narrower: by the width, the column's sides stay on screen
    [InlineData(1280, 720, 0.375f)] // wider: by the height, the top and bottom stay on screen
    public void AFittedCanvasKeepsTheWholeReferenceOnScreen(int width, int height, float scale)
    {
        using var host = TestHost.Create();
        var canvas = Canvas().GetComponent<Canvas>()!;
        canvas.fitInside = true;
        // Set to a blend of both ratios to show that it has no say once fitting inside is on.
        canvas.matchWidthOrHeight = 0.5f;
        var screen = new Vector2(width, height);
        Assert.Equal(scale, canvas.ScaleFor(screen), 5);
        var size = canvas.SizeFor(screen);
        Assert.True(size.X >= canvas.referenceResolution.X - 0.01f && size.Y >= canvas.referenceResolution.Y - 0.01f, $"{size}");
    }

    /// <summary>
    /// Screen positions count down from the top while texture coordinates count up from the bottom.
    /// A vertical fill from the bottom therefore starts at y 150, the lower half of the panel, yet
    /// takes v from 0 to 0.5.
    /// </summary>
    public static TheoryData<FillMethod, FillOrigin, float, Vector2, Vector2, Vector2, Vector2> Fills => new()
    {
        // method, origin, amount, screen position, size, uv min, uv max (panel at 50,100 size 200x100 on screen)
        { FillMethod.Horizontal, FillOrigin.LeftOrBottom, 0.25f, new(50, 100), new(50, 100), new(0, 0), new(0.25f, 1) },
        { FillMethod.Horizontal, FillOrigin.RightOrTop, 0.25f, new(200, 100), new(50, 100), new(0.75f, 0), new(1, 1) },
        { FillMethod.Vertical, FillOrigin.LeftOrBottom, 0.5f, new(50, 150), new(200, 50), new(0, 0), new(1, 0.5f) },
        { FillMethod.Vertical, FillOrigin.RightOrTop, 0.5f, new(50, 100), new(200, 50), new(0, 0.5f), new(1, 1) },
    };

    [Theory, MemberData(nameof(Fills))]
    public void FillAmountCutsTheRectangleAndItsTextureCoordinates(FillMethod method, FillOrigin origin, float amount, Vector2 pos, Vector2 size, Vector2 uvMin, Vector2 uvMax)
    {
        using var host = TestHost.Create();
        var tex = new Texture2D(4, 4);
        var go = Box(Canvas(), "Bar", 100, 200, 400, 200);
        var image = go.AddComponent<Image>();
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;
        // Covers its parent's full rectangle and has no sprite, so it yields a plain rectangle
        // with the same cut. That both commands share one position and size also shows that a
        // parent's fill does not shrink the layout of its children.
        var plain = Box(go, "Plain", 0, 0, 400, 200).AddComponent<Image>();
        plain.fillMethod = method;
        plain.fillOrigin = origin;
        plain.fillAmount = amount;
        plain.color = Color.green;
        image.sprite = new Sprite(tex);

        var commands = UiSystem.Of(host).BuildDrawList(host.Scenes.ActiveScene).Commands;

        Assert.Equal(new UiTexture(tex, pos, size, Color.white, uvMin, uvMax), commands[0]);
        Assert.Equal(new UiRect(pos, size, Color.green), commands[1]);
    }

    [Fact]
    public void EmptyFillsInactiveObjectsAndDisabledWidgetsDrawNothingAndTextScalesItsFont()
    {
        using var host = TestHost.Create();
        var canvas = Canvas();
        Box(canvas, "Empty", 0, 0, 100, 100).AddComponent<Image>().fillAmount = 0;
        var hidden = Box(canvas, "Hidden", 0, 0, 100, 100);
        // Active itself, but its parent is switched off below, so it must vanish along with it.
        Box(hidden, "Child", 0, 0, 10, 10).AddComponent<Image>();
        hidden.SetActive(false);
        Box(canvas, "Off", 0, 0, 100, 100).AddComponent<Image>().enabled = false;
        var label = Box(canvas, "Label", 0, 0, 400, 100).AddComponent<Text>();
        label.text = "Play";
        label.fontSize = 60;

        var commands = UiSystem.Of(host).BuildDrawList(host.Scenes.ActiveScene).Commands;

        // Single fails if any of the boxes above left a command behind, so this one check covers
        // them together with the label.
        var text = Assert.IsType<UiText>(Assert.Single(commands));
        Assert.Equal(new UiText("Play", Vector2.Zero, new Vector2(200, 50), 30, Color.white, TextAnchor.MiddleCenter), text);
    }

    [Fact]
    public void AScreenDrawnAgainUnchangedReusesItsCommandsAndAChangeMakesANewOne()
    {
        using var host = TestHost.Create();
        var canvas = Canvas();
        var panel = Box(canvas, "Panel", 0, 0, 400, 200).AddComponent<Image>();
        var label = Box(canvas, "Label", 0, 0, 400, 100).AddComponent<Text>();
        label.text = "Score 10";
        var ui = UiSystem.Of(host);
        var scene = host.Scenes.ActiveScene;

        // ToList keeps the commands of this pass for comparison after later builds.
        var first = ui.BuildDrawList(scene).Commands.ToList();
        label.text = "Score 20";
        var second = ui.BuildDrawList(scene).Commands.ToList();
        var third = ui.BuildDrawList(scene).Commands.ToList();
        panel.color = Color.red;
        var fourth = ui.BuildDrawList(scene).Commands.ToList();

        Assert.Same(first[0], second[0]);
        Assert.Equal("Score 20", Assert.IsType<UiText>(second[1]).Text);
        // Equal also compares the lengths, which the Zip below would not, as it stops at the
        // shorter list. Same then asks for the very same objects and not merely equal ones.
        Assert.Equal(second, third);
        Assert.All(second.Zip(third), p => Assert.Same(p.First, p.Second));
        Assert.Equal(new UiRect(Vector2.Zero, new Vector2(200, 100), Color.red), fourth[0]);
        // Recolouring the panel must not cost the label its command.
        Assert.Same(third[1], fourth[1]);
    }
}
