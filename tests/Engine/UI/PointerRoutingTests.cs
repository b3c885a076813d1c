/*
 * Checks which widget receives a press, and what drags, releases and clicks then do. Most tests
 * build overlapping or neighbouring boxes on a canvas and act through UiDriver, which finds
 * widgets by name and refuses to click one that is covered; one feeds the host's input directly.
 * Listeners write to a local log or counter, and the assertions read that. Box takes reference
 * pixels while pointer positions are screen pixels, half as large on the default screen.
 */
using System.Numerics;
using Canvasbeat.Engine.Scenes;
using Canvasbeat.Engine.UI;
using static Canvasbeat.Engine.Tests.UI.UiFixture;

namespace Canvasbeat.Engine.Tests.UI;

public class PointerRoutingTests
{
    [Fact]
    public void APressGoesToTheTopmostTargetAndCaptionsLetItThrough()
    {
        using var host = TestHost.Create();
        var ui = new UiDriver(host);
        var log = new List<string>();
        var canvas = Canvas();
        var under = Box(canvas, "Under", 0, 0, 400, 400).AddComponent<Button>();
        under.onClick.AddListener(() => log.Add("under"));
        // The same rectangle as "Under", added later to the same parent: sibling order alone puts
        // it on top.
        var over = Box(canvas, "Over", 0, 0, 400, 400).AddComponent<Button>();
        over.onClick.AddListener(() => log.Add("over"));
        var caption = Box(over.gameObject, "Caption", 0, 0, 400, 400).AddComponent<Text>();
        caption.text = "Go";

        // The caption fills the whole button and lies above it, so this click arrives only if text
        // is no target for presses.
        ui.Click("Over");
        Assert.Equal(["over"], log);

        // A child image bubbles its press up to the button it belongs to.
        Box(over.gameObject, "Icon", 0, 0, 100, 100).AddComponent<Image>();
        ui.Click("Icon");
        Assert.Equal(["over", "over"], log);

        // Takes the caption and the icon out of hit testing too, since they are children of this
        // button.
        over.gameObject.SetActive(false);
        ui.Click("Under");
        Assert.Equal(["over", "over", "under"], log);

        var cover = Box(canvas, "Cover", 0, 0, 1080, 1920).AddComponent<Image>();
        // The driver throws instead of clicking whatever lies on top, so a covered button shows up
        // as a failure that names the cover.
        var e = Assert.Throws<InvalidOperationException>(() => ui.Click("Under"));
        Assert.Contains("'Cover' is on top", e.Message);
        cover.raycastTarget = false;
        ui.Click("Under");
        // Three earlier entries and one more from "Under": the refused click has logged nothing.
        Assert.Equal(4, log.Count);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void ALaterSceneTakesThePressOverAnEarlierOne()
    {
        using var host = TestHost.Create();
        var log = new List<string>();
        host.Scenes.Registry.Register("Game", _ => Box(Canvas(), "Field", 0, 0, 1080, 1920).AddComponent<Button>().onClick.AddListener(() => log.Add("game")));
        host.Scenes.Registry.Register("Revive", _ => Box(Canvas(), "Revive", 0, 0, 1080, 1920).AddComponent<Button>().onClick.AddListener(() => log.Add("revive")));
        SceneManager.LoadSceneAsync("Game");
        // The frame lets the first scene finish loading before the second is added to it.
        host.Step();
        // Additive keeps "Game" loaded. Both buttons fill the canvas, so the order of the scenes
        // is what decides.
        SceneManager.LoadSceneAsync("Revive", LoadSceneMode.Additive);
        host.Step();

        new UiDriver(host).Click("Revive");
        Assert.Equal(["revive"], log);
    }

    [Fact]
    public void DragsAndTheReleaseStayWithTheWidgetThatTookThePress()
    {
        using var host = TestHost.Create();
        var log = new List<string>();
        var canvas = Canvas();
        var left = Box(canvas, "Left", 0, 0, 540, 1920).AddComponent<TouchArea>();
        var right = Box(canvas, "Right", 540, 0, 540, 1920).AddComponent<TouchArea>();
        foreach (var (area, tag) in new[] { (left, "L"), (right, "R") })
        {
            area.onPointerDown.AddListener(e => log.Add($"{tag} down {e.position}"));
            // The delta covers one move: 300 pixels in 3 steps log 100 each. The pointer crosses
            // the border at 270 during the second step, and the left area still gets the rest.
            area.onDrag.AddListener(e => log.Add($"{tag} drag {e.delta.X:0}"));
            area.onPointerUp.AddListener(e => log.Add($"{tag} up {e.position}"));
        }

        // The finger ends over the right area (screen x 270 and beyond), which gets nothing.
        new UiDriver(host).Drag("Left", new Vector2(100, 400), new Vector2(400, 400), steps: 3);

        Assert.Equal(["L down <100, 400>", "L drag 100", "L drag 100", "L drag 100", "L up <400, 400>"], log);
    }

    [Fact]
    public void AClickNeedsTheReleaseOverTheSameButtonWhileInteractable()
    {
        using var host = TestHost.Create();
        var clicks = 0;
        var canvas = Canvas();
        var button = Box(canvas, "Ok", 0, 0, 200, 200).AddComponent<Button>();
        button.onClick.AddListener(() => clicks++);
        Box(canvas, "Elsewhere", 600, 600, 200, 200).AddComponent<Image>();
        var ui = new UiDriver(host);

        // The press lands on the button but the release lands on another widget, so no click may
        // follow.
        ui.Drag("Ok", ui.CenterOf("Ok"), ui.CenterOf("Elsewhere"));
        Assert.Equal(0, clicks);

        button.interactable = false;
        // The driver accepts the click, as nothing covers the button; it is the button that
        // ignores it.
        ui.Click("Ok");
        Assert.Equal(0, clicks);

        button.interactable = true;
        ui.Click("Ok");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ATapWithinOneFrameStillPressesAndReleases()
    {
        using var host = TestHost.Create();
        var clicks = 0;
        Box(Canvas(), "Ok", 0, 0, 200, 200).AddComponent<Button>().onClick.AddListener(() => clicks++);
        // Both events are queued before the frame runs. Reading just the pointer's state at the
        // frame would find it already up and miss the tap. The button is 100 screen pixels wide,
        // so (50, 50) is its centre.
        host.Input.PressPointer(new Vector2(50, 50));
        host.Input.ReleasePointer(new Vector2(50, 50));
        host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ToggleFlipsAndSliderFollowsThePointerWithinItsRange()
    {
        using var host = TestHost.Create();
        var ui = new UiDriver(host);
        var canvas = Canvas();
        var toggle = Box(canvas, "Sound", 0, 0, 100, 100).AddComponent<Toggle>();
        var mark = Box(toggle.gameObject, "Mark", 0, 0, 100, 100).AddComponent<Image>();
        toggle.graphic = mark;
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        ui.Click("Sound");
        ui.Click("Sound");
        // The toggle starts off, so the first click reports true and the second false; the mark's
        // enabled flag follows the value.
        Assert.Equal([true, false], seen);
        Assert.False(mark.enabled);

        var slider = Box(canvas, "Volume", 0, 400, 1000, 100).AddComponent<Slider>();
        slider.minValue = 10;
        slider.maxValue = 20;
        var fill = Box(slider.gameObject, "Fill", 0, 0, 1000, 100).AddComponent<Image>();
        // The fill covers the whole slider; this keeps it out of hit testing, so the press lands
        // on the slider itself.
        fill.raycastTarget = false;
        slider.fill = fill;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        // Screen x 125 is a quarter of the way along (the slider spans 0..500 on screen).
        ui.Drag("Volume", new Vector2(125, 225), new Vector2(900, 225), steps: 2);
        // The press already sets a value, before there is a move: 10 + 0.25 × (20 - 10) = 12.5.
        // The drag then ends at 900, far past the right edge at 500, and the value stops at the
        // maximum.
        Assert.Equal(12.5f, values[0], 4);
        Assert.Equal(20f, slider.value);
        Assert.Equal(1f, fill.fillAmount);
        Assert.Empty(host.Exceptions);
    }
}
