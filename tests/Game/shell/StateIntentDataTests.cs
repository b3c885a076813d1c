/*
 * Pins down how StateIntentData, the keyed values passed between states, answers for missing,
 * overwritten, null and wrongly typed entries.
 */
using Quorvel.Framework;

namespace Canvasbeat.Game.Tests.Shell;

public sealed class StateIntentDataTests
{
    [Fact]
    public void AFreshIntentHasNoValuesAndCodeZero()
    {
        var intent = new StateIntentData();
        Assert.Null(intent.getData("song_data"));
        Assert.Null(intent.getString("screen"));
        // The second argument comes back when the key is missing.
        Assert.Equal(7, intent.getData("ads_reward_amount", 7));
        Assert.Equal(0, intent.Code);
    }

    [Fact]
    public void ValuesAreStoredOverwrittenAndReadByKind()
    {
        var intent = new StateIntentData { Code = 1001 };
        intent.putData("screen", "home");
        // Putting the same key again replaces its value.
        intent.putData("screen", "result");
        intent.putData("ads_reward_amount", 3);
        intent.putData("type", null);

        Assert.Equal("result", intent.getString("screen"));
        Assert.Equal(3, intent.getData("ads_reward_amount"));
        // The key holds the int 3, and getString gives null for it instead of converting it to
        // text.
        Assert.Null(intent.getString("ads_reward_amount"));
        // A key holding null reads as the default, like a missing one.
        Assert.Equal("continue", intent.getData("type", "continue"));
        // A stored value wins over the default.
        Assert.Equal("result", intent.getData("screen", "home"));
        Assert.Equal(1001, intent.Code);
    }
}
