using Canvasbeat.Engine;
using Quorvel.Tessaro.Core;

namespace Quorvel.Framework;

/// <summary>
/// The app shell's stack of states. Change replaces the running state and forgets the history; push
/// pauses it and remembers it; pop leaves the running state and resumes the last one remembered.
/// Only the running state is enabled.
/// </summary>
[StartupService]
public class CStateMachine : MonoBehaviour, IStartup
{
    public GameObject? owner;
    public List<CState> stateStack = new();
    public List<CState> possibleStates = new();

    public CStateMachine() { }

    public CStateMachine(GameObject owner) => this.owner = owner;

    public CState? CurrentState { get; private set; }

    /// <summary>Told every time a state becomes the running one, entered or resumed (for watchers such as the app's driver).</summary>
    public event Action<CState>? CurrentStateChanged;

    public void Startup() => ChangeState<StateInit>(null);

    public void Configure(GameObject owner, int stateId) => this.owner = owner;

    public void ChangeState<T>(StateIntentData? intent) where T : CState
    {
        if (CurrentState is T) return;
        var found = Find<T>();
        if (found == null) return;
        ExitState(CurrentState);
        EnterState(found, intent);
        // The states in the history are dropped without a call: they stay paused and disabled.
        ClearStateHistoric();
    }

    public void Push<T>(StateIntentData? data) where T : CState
    {
        var found = Find<T>();
        host.Log.Info(found?.ToString() ?? "null");
        if (found == null) return;
        if (CurrentState != null)
        {
            CurrentState.enabled = false;
            CurrentState.Pause();
            stateStack.Add(CurrentState);
        }
        EnterState(found, data);
    }

    public CState? Pop(StateIntentData? i)
    {
        host.Log.Info("ZEPH COUNT:___________  " + stateStack.Count);
        if (stateStack.Count == 0) return CurrentState;
        if (CurrentState != null)
        {
            CurrentState.Exit();
            CurrentState.enabled = false;
        }
        var resumed = stateStack[^1];
        stateStack.RemoveAt(stateStack.Count - 1);
        CurrentState = resumed;
        resumed.enabled = true;
        CurrentStateChanged?.Invoke(resumed);
        resumed.Resume(i);
        return CurrentState;
    }

    public void ClearStateHistoric() => stateStack.Clear();

    public bool CheckStateIDIsValid<T>() where T : CState => Find<T>() != null;

    public void AddState<T>() where T : CState, new()
    {
        if (CheckStateIDIsValid<T>())
        {
            host.Log.Warning("Adding state id conflicting with already existing one, skipping");
            return;
        }
        var state = gameObject.AddComponent<T>();
        state.StateMachine = this;
        state.enabled = false;
        possibleStates.Add(state);
    }

    protected override void Awake()
    {
        owner = gameObject;
        possibleStates = new List<CState>(gameObject.GetComponentsInChildren<CState>());
        foreach (var state in possibleStates)
        {
            state.StateMachine = this;
            state.enabled = false;
        }
    }

    private T? Find<T>() where T : CState
    {
        foreach (var state in possibleStates)
            if (state is T typed) return typed;
        return null;
    }

    private void EnterState(CState state, StateIntentData? intent)
    {
        CurrentState = state;
        state.enabled = true;
        CurrentStateChanged?.Invoke(state);
        state.Enter(intent);
    }

    private static void ExitState(CState? state)
    {
        if (state == null) return;
        state.enabled = false;
        state.Exit();
    }
}
