/*
 * Checks how raw gamepad readings become key states and a stick value. A reading is handed to
 * InputState, BeginFrame turns it into what the frame sees, and the key queries then report down,
 * held and up. Each test starts from a new InputState, as the result depends on the readings
 * before.
 */
using Canvasbeat.Engine.InputSystem;

namespace Canvasbeat.Engine.Tests.Input;

/// <summary>The first gamepad as the backend reads it, turned into keys and a stick value the frames see.</summary>
public class GamepadReadingTests
{
    /// <summary>
    /// The reading has to come before BeginFrame, or the frame would still show the previous one.
    /// </summary>
    private static (bool Down, bool Held, bool Up) Frame(InputState input, GamepadReading pad, KeyCode key)
    {
        input.ReadGamepad(pad);
        input.BeginFrame();
        return (input.GetKeyDown(key), input.GetKey(key), input.GetKeyUp(key));
    }

    [Theory]
    [InlineData(GamepadButtons.A, KeyCode.GamepadA)]
    [InlineData(GamepadButtons.B, KeyCode.GamepadB)]
    [InlineData(GamepadButtons.Start, KeyCode.GamepadStart)]
    [InlineData(GamepadButtons.Up, KeyCode.GamepadUp)]
    [InlineData(GamepadButtons.Down, KeyCode.GamepadDown)]
    [InlineData(GamepadButtons.Left, KeyCode.GamepadLeft)]
    [InlineData(GamepadButtons.Right, KeyCode.GamepadRight)]
    public void AButtonHeldOverFramesIsDownOnceHeldThenUpOnceReleased(GamepadButtons button, KeyCode key)
    {
        var input = new InputState();
        var held = new GamepadReading(true, button, 0);
        Assert.Equal((true, true, false), Frame(input, held, key));
        // The reading is the same as before: down comes from the change between frames, not from
        // the button being set.
        Assert.Equal((false, true, false), Frame(input, held, key));
        Assert.Equal((false, false, true), Frame(input, new GamepadReading(true, GamepadButtons.None, 0), key));
        Assert.Equal((false, false, false), Frame(input, new GamepadReading(true, GamepadButtons.None, 0), key));
    }

    [Fact]
    public void APadUnpluggedLetsGoOfItsButtonsAndItsStick()
    {
        var input = new InputState();
        Frame(input, new GamepadReading(true, GamepadButtons.A | GamepadButtons.Left, -1), KeyCode.GamepadA);
        Assert.Equal(-1, input.GamepadStickX);

        // Losing the pad counts as letting go, so up is reported for one frame and no key stays
        // stuck.
        Assert.Equal((false, false, true), Frame(input, GamepadReading.Unplugged, KeyCode.GamepadA));
        Assert.False(input.GetKey(KeyCode.GamepadLeft));
        Assert.Equal(0, input.GamepadStickX);
        // A key of the keyboard is no pad button: the pad going leaves it held.
        input.PressKey(KeyCode.LeftArrow);
        Assert.Equal((true, true, false), Frame(input, GamepadReading.Unplugged, KeyCode.LeftArrow));
    }

    /// <summary>
    /// Past the dead zone of 0.2 the rest is stretched to the full range: 0.6 gives (0.6 - 0.2) /
    /// 0.8 = 0.5. Beyond 1 the value is capped, the sign is kept, and NaN reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.15f, 0f)]
    [InlineData(-0.199f, 0f)]
    [InlineData(0.2f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(-0.6f, -0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.4f, 1f)]
    [InlineData(-1.4f, -1f)]
    [InlineData(float.NaN, 0f)]
    public void TheStickReadsZeroInsideTheDeadZoneAndRisesEvenlyToFullPastIt(float raw, float seen)
    {
        var input = new InputState();
        input.ReadGamepad(new GamepadReading(true, GamepadButtons.None, raw));
        // Unlike the keys, the stick can be read straight after the reading, without a BeginFrame.
        Assert.Equal(seen, input.GamepadStickX, 5);
    }
}
