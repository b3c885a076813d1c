using Canvasbeat.Engine.InputSystem;

namespace Canvasbeat.Engine.Tests.Input;

/// <summary>Keys as the frames see them: down and up for one frame each, held in between.</summary>
public class KeyStateTests
{
    /// <summary>What a frame reports for a key: down, held, up.</summary>
    private static (bool Down, bool Held, bool Up) Frame(InputState input, KeyCode key)
    {
        input.BeginFrame();
        return (input.GetKeyDown(key), input.GetKey(key), input.GetKeyUp(key));
    }

    public static TheoryData<KeyCode> Keys() => [KeyCode.A, KeyCode.Space, KeyCode.F12];

    [Theory]
    [MemberData(nameof(Keys))]
    public void APressIsDownOnceHeldUntilReleasedThenUpOnce(KeyCode key)
    {
        var input = new InputState();
        input.PressKey(key);
        Assert.Equal((true, true, false), Frame(input, key));
        // A press repeated while held is no second press.
        input.PressKey(key);
        Assert.Equal((false, true, false), Frame(input, key));
        input.ReleaseKey(key);
        Assert.Equal((false, false, true), Frame(input, key));
        // A release of a key that is up reports nothing.
        input.ReleaseKey(key);
        Assert.Equal((false, false, false), Frame(input, key));
        Assert.Equal((false, false, false), Frame(input, KeyCode.B));
    }

    [Fact]
    public void ATapBetweenTwoFramesIsDownAndUpInTheNextFrameAndNotHeldAfter()
    {
        var input = new InputState();
        input.TapKey(KeyCode.Return);
        Assert.Equal((true, true, true), Frame(input, KeyCode.Return));
        Assert.Equal((false, false, false), Frame(input, KeyCode.Return));
    }

    /// <summary>Just past the last key, below the first, and far off.</summary>
    public static TheoryData<int> Unnamed() => [Enum.GetValues<KeyCode>().Max(k => (int)k) + 1, -1, 100_000];

    [Theory]
    [MemberData(nameof(Unnamed))]
    public void ANumberThatNamesNoKeyIsNeverHeld(int number)
    {
        var input = new InputState();
        var key = (KeyCode)number;
        input.PressKey(key);
        input.TapKey(key);
        Assert.Equal((false, false, false), Frame(input, key));
        input.ReleaseKey(key);
        Assert.Equal((false, false, false), Frame(input, key));
    }
}
