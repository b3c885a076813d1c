/*
 * Checks that BasicCState passes enter, execute and exit on to optional delegates. The first three
 * calls run with none set and must not fail; later, the frame step reaches the execute delegate.
 */
using Canvasbeat.Engine;
using Canvasbeat.Game.Tests.Services.Core;
using Quorvel.Framework;

namespace Canvasbeat.Game.Tests.Shell;

public sealed class BasicCStateTests
{
    [Fact]
    public void CallbacksRunWhenSetAndTheIntentIsNotKept()
    {
        using var world = new KitWorld();
        var state = new GameObject("basic").AddComponent<BasicCState>();
        var calls = new List<string>();
        var intent = new StateIntentData();

        state.Enter(intent);
        state.Execute();
        state.Exit();
        state.enterDelegate = i => calls.Add(i == intent ? "enter" : "enter?");
        state.executeDelegate = () => calls.Add("execute");
        state.exitDelegate = () => calls.Add("exit");
        state.Enter(intent);
        world.Host.Step();
        state.Exit();

        Assert.Equal(["enter", "execute", "exit"], calls);
        // The delegate received the same intent instance, yet IntentData stays null.
        Assert.Null(state.IntentData);
    }
}
