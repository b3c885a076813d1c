/*
 * Forwards enter, execute and exit to assignable callbacks; one left null does nothing.
 */
namespace Quorvel.Framework;

/// <summary>A state made of callbacks.</summary>
public class BasicCState : CState
{
    public Action<StateIntentData?>? enterDelegate;
    public Action? executeDelegate;
    public Action? exitDelegate;

    /// <summary>
    /// The base is not called, so IntentData is not set here; only the callback receives the
    /// intent.
    /// </summary>
    public override void Enter(StateIntentData? i) => enterDelegate?.Invoke(i);
    public override void Execute() => executeDelegate?.Invoke();
    public override void Exit() => exitDelegate?.Invoke();
}
