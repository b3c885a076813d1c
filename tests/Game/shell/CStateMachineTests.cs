/*
 * Drives a CStateMachine over five recording states and checks its transitions, its history and
 * which state runs each frame. The constructor loads the states as a scene, and their calls land
 * in the static RecordingState.Journal, so a test can compare exact sequences. ChangeState exits
 * the running state and empties stateStack, Push pauses it and puts it on the stack, and Pop exits
 * it and resumes the one beneath.
 */
using Canvasbeat.Engine;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Game.Tests.Services.Core;
using Quorvel.Framework;

namespace Canvasbeat.Game.Tests.Shell;

public sealed class CStateMachineTests : IDisposable
{
    private readonly KitWorld m_world = new();
    private readonly CStateMachine m_machine;
    private readonly StateA m_a;
    private readonly StateASub m_aSub;
    private readonly StateB m_b;
    private readonly StateC m_c;
    private readonly RecordingInit m_init;

    public CStateMachineTests()
    {
        // The journal is shared by all instances of this class, so entries of an earlier test have
        // to go first.
        RecordingState.Journal.Clear();
        // Built as a scene, as the boot scene is: the machine collects its states when the objects come alive.
        m_world.Host.Scenes.Registry.Register("boot", _ =>
        {
            var root = new GameObject("Machine");
            root.AddComponent<CStateMachine>();
            root.CreateChild("init").AddComponent<RecordingInit>();
            var screens = root.CreateChild("screens");
            screens.CreateChild("a").AddComponent<StateA>();
            screens.CreateChild("aSub").AddComponent<StateASub>();
            screens.CreateChild("b").AddComponent<StateB>();
            root.CreateChild("c").AddComponent<StateC>();
        });
        SceneManager.LoadSceneAsync("boot");
        // The load takes effect in this step, so the lookups below have to come after it.
        m_world.Host.Step();
        m_machine = EngineObject.FindObjectOfType<CStateMachine>()!;
        m_init = EngineObject.FindObjectOfType<RecordingInit>(true)!;
        // StateASub is also a StateA, so the search returns both and the subclass has to be
        // filtered out.
        m_a = EngineObject.FindObjectsOfType<StateA>(true).Single(s => s is not StateASub);
        m_aSub = EngineObject.FindObjectOfType<StateASub>(true)!;
        m_b = EngineObject.FindObjectOfType<StateB>(true)!;
        m_c = EngineObject.FindObjectOfType<StateC>(true)!;
    }

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// The journal writes the tag in brackets, which shows which intent reached which call.
    /// </summary>
    private static StateIntentData Tagged(string tag)
    {
        var intent = new StateIntentData();
        intent.putData("tag", tag);
        return intent;
    }

    private CState[] Enabled() => m_machine.possibleStates.Where(s => s.enabled).ToArray();

    private string[] Counts() => m_world.Lines(LogLevel.Info).Where(l => l.StartsWith("ZEPH COUNT:")).ToArray();

    [Fact]
    public void TheMachineCollectsItsStatesInHierarchyOrderAndDisablesThem()
    {
        // The order is depth first: the three states beneath "screens" come before "c", although
        // "c" is a direct child of the root.
        Assert.Equal([m_init, m_a, m_aSub, m_b, m_c], m_machine.possibleStates);
        Assert.All(m_machine.possibleStates, s => Assert.Same(m_machine, s.StateMachine));
        Assert.Empty(Enabled());
        Assert.Null(m_machine.CurrentState);
        Assert.Same(m_machine.gameObject, m_machine.owner);
        // Collecting disables the states without calling Exit or Pause on them.
        Assert.Empty(RecordingState.Journal);
    }

    [Fact]
    public void StartUpEntersTheBootStateWithoutAnIntent()
    {
        m_machine.Startup();
        Assert.Same(m_init, m_machine.CurrentState);
        Assert.Equal(["init.Enter(null)"], RecordingState.Journal);
        Assert.Equal([m_init], Enabled());
    }

    [Fact]
    public void ChangeLeavesTheRunningStateAndDropsTheHistoryWithoutCalls()
    {
        m_machine.ChangeState<StateA>(Tagged("one"));
        m_machine.Push<StateB>(Tagged("two"));
        m_machine.ChangeState<StateC>(Tagged("three"));

        // The paused a gets neither Resume nor Exit when the history is dropped, so a state cannot
        // count on Exit for its cleanup once it has been paused.
        Assert.Equal(["a.Enter(one)", "a.Pause", "b.Enter(two)", "b.Exit", "c.Enter(three)"], RecordingState.Journal);
        Assert.Same(m_c, m_machine.CurrentState);
        Assert.Equal([m_c], Enabled());
        Assert.Empty(m_machine.stateStack);
        Assert.Equal("three", m_c.IntentData!.getString("tag"));
    }

    [Fact]
    public void ChangeToTheRunningTypeOrToAnAbsentTypeChangesNothing()
    {
        m_machine.ChangeState<StateA>(Tagged("one"));
        m_machine.Push<StateB>(null);
        RecordingState.Journal.Clear();

        m_machine.ChangeState<StateB>(Tagged("again"));
        m_machine.ChangeState<UnplacedState>(Tagged("absent"));
        m_machine.Push<UnplacedState>(Tagged("absent"));

        Assert.Empty(RecordingState.Journal);
        Assert.Same(m_b, m_machine.CurrentState);
        // b was entered with null, so null here shows that the refused change did not hand over
        // its intent.
        Assert.Null(m_b.IntentData);
        Assert.Equal([m_a], m_machine.stateStack);
        Assert.Equal([m_b], Enabled());
        // A push to an absent type writes what it found: nothing.
        Assert.Equal("null", m_world.Lines(LogLevel.Info)[^1]);
    }

    [Fact]
    public void PushPushPopPopResumesInReverseWithTheResults()
    {
        m_machine.ChangeState<StateC>(null);
        m_machine.Push<StateA>(Tagged("a"));
        m_machine.Push<StateB>(Tagged("b"));
        // The stack lists the oldest state first, and Pop resumes the last entry.
        Assert.Equal([m_c, m_a], m_machine.stateStack);

        // Pop returns the state that runs afterwards and hands its argument to that state's
        // Resume, so the code 1000 appears as a.Resume(1000).
        Assert.Same(m_a, m_machine.Pop(new StateIntentData { Code = 1000 }));
        Assert.Same(m_c, m_machine.Pop(null));

        Assert.Equal(["c.Enter(null)", "c.Pause", "a.Enter(a)", "a.Pause", "b.Enter(b)",
            "b.Exit", "a.Resume(1000)", "a.Exit", "c.Resume(null)"], RecordingState.Journal);
        // Each count is the history size before the pop: two states waiting, then one.
        Assert.Equal(["ZEPH COUNT:___________  2", "ZEPH COUNT:___________  1"], Counts());
        Assert.Equal([m_c], Enabled());
        Assert.Empty(m_machine.stateStack);
    }

    [Fact]
    public void PopWithAnEmptyHistoryKeepsTheRunningState()
    {
        // Before any state was entered there is none to return. Later the running state is
        // returned without Exit or Resume, and its argument goes unused.
        Assert.Null(m_machine.Pop(null));
        m_machine.ChangeState<StateA>(null);
        RecordingState.Journal.Clear();

        Assert.Same(m_a, m_machine.Pop(new StateIntentData { Code = 1 }));
        Assert.Empty(RecordingState.Journal);
        Assert.Equal(["ZEPH COUNT:___________  0", "ZEPH COUNT:___________  0"], Counts());
        Assert.Equal([m_a], Enabled());
    }

    [Fact]
    public void OnlyTheRunningStateExecutes()
    {
        m_machine.ChangeState<StateA>(null);
        m_machine.Push<StateB>(null);
        m_world.Host.Step(3);
        m_machine.Pop(null);
        m_world.Host.Step(2);

        // b ran in the three frames while a was paused, and a only in the two frames after the
        // pop.
        Assert.Equal((2, 3), (m_a.executed, m_b.executed));
        Assert.Equal(0, m_c.executed);
        Assert.Empty(m_world.Host.Exceptions);
    }

    [Fact]
    public void TheFirstPossibleStateOfATypeIsTakenSubclassesIncluded()
    {
        m_machine.ChangeState<StateA>(null);
        Assert.Same(m_a, m_machine.CurrentState);
        m_machine.ChangeState<StateASub>(null);
        Assert.Same(m_aSub, m_machine.CurrentState);
        // The running StateASub is a StateA: a change to StateA does nothing.
        m_machine.ChangeState<StateA>(null);
        Assert.Same(m_aSub, m_machine.CurrentState);
        // Push lacks the check that stopped ChangeState above: it takes the first StateA in the
        // list even though the running state is one by inheritance.
        m_machine.Push<StateA>(null);
        Assert.Same(m_a, m_machine.CurrentState);
        // A base type counts as valid when some collected state derives from it.
        Assert.True(m_machine.CheckStateIDIsValid<RecordingState>());
        Assert.False(m_machine.CheckStateIDIsValid<UnplacedState>());
    }

    [Fact]
    public void PushingTheRunningTypePausesAndReentersTheSameState()
    {
        m_machine.ChangeState<StateB>(Tagged("first"));
        m_machine.Push<StateB>(Tagged("second"));

        Assert.Equal(["b.Enter(first)", "b.Pause", "b.Enter(second)"], RecordingState.Journal);
        // The one object is now both running and waiting on the stack, and it stays enabled in
        // spite of the pause.
        Assert.Equal([m_b], m_machine.stateStack);
        Assert.True(m_b.enabled);
    }

    [Fact]
    public void AddStateAddsADisabledStateOnlyForANewType()
    {
        m_machine.AddState<StateB>();
        Assert.Equal(["Adding state id conflicting with already existing one, skipping"], m_world.Lines(LogLevel.Warning));
        // The refused add leaves the five collected states as they were.
        Assert.Equal(5, m_machine.possibleStates.Count);

        m_machine.AddState<UnplacedState>();
        var added = Assert.IsType<UnplacedState>(m_machine.possibleStates[^1]);
        // The new state is a component on the machine's own object and goes to the end of the
        // list, so on a lookup by a shared base type the earlier states win.
        Assert.Same(m_machine.gameObject, added.gameObject);
        Assert.Same(m_machine, added.StateMachine);
        Assert.False(added.enabled);
        m_machine.ChangeState<UnplacedState>(null);
        Assert.Same(added, m_machine.CurrentState);
    }
}

/// <summary>
/// The scene above holds no such state, so the machine cannot find this type until AddState creates
/// one.
/// </summary>
public class UnplacedState : CState;
