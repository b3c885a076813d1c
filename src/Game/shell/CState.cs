using Canvasbeat.Engine;

namespace Quorvel.Framework;

/// <summary>
/// A screen of the app shell. Its machine keeps only the running state enabled, so only that one
/// executes each frame.
/// </summary>
public class CState : MonoBehaviour, StateInterface<GameObject>
{
    protected StateIntentData? m_stateData;

    public CStateMachine? StateMachine { get; set; }

    /// <summary>The intent the state was last entered with.</summary>
    public StateIntentData? IntentData => m_stateData;

    public virtual void Enter(StateIntentData? i) => m_stateData = i;
    public virtual void Execute() { }
    public virtual void Exit() { }
    public virtual void Pause() { }
    public virtual void Resume(StateIntentData? result) { }
    public virtual void Finish(StateIntentData? result) { }

    void StateInterface<GameObject>.Enter(StateIntentData i) => Enter(i);

    protected override void Update() => Execute();
}
