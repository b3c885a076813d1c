/*
 * States that write their transitions to one static list, so that the order of calls across
 * several state objects can be compared as plain text. The list is shared by the derived types and
 * keeps its entries until someone clears it.
 */
using Quorvel.Framework;

namespace Canvasbeat.Game.Tests.Shell;

/// <summary>A state that writes each call it gets, with its object's name, to a shared journal.</summary>
public class RecordingState : CState
{
    public static readonly List<string> Journal = new();
    /// <summary>
    /// Execute is counted and not journalled, which keeps repeated calls from flooding the
    /// transitions.
    /// </summary>
    public int executed;

    public override void Enter(StateIntentData? i)
    {
        base.Enter(i);
        // A missing intent and an intent without a tag both read as null.
        Journal.Add($"{name}.Enter({i?.getString("tag") ?? "null"})");
    }

    public override void Execute() => executed++;
    public override void Exit() => Journal.Add($"{name}.Exit");
    public override void Pause() => Journal.Add($"{name}.Pause");
    public override void Resume(StateIntentData? result) => Journal.Add($"{name}.Resume({result?.Code.ToString() ?? "null"})");
}

public class StateA : RecordingState;

/// <summary>
/// Is also a StateA, so a type test for StateA matches it.
/// </summary>
public class StateASub : StateA;

public class StateB : RecordingState;

public class StateC : RecordingState;

public class RecordingInit : StateInit
{
    public override void Enter(StateIntentData? i)
    {
        base.Enter(i);
        RecordingState.Journal.Add($"{name}.Enter({(i == null ? "null" : "intent")})");
    }
}
