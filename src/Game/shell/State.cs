namespace Quorvel.Framework;

/// <summary>A state that is not a component; kept for states driven outside the scene.</summary>
public abstract class State<T> : StateInterface<T>
{
    protected int _stateId;

    public int stateID { get => _stateId; set => _stateId = value; }

    public abstract void Enter(StateIntentData i);
    public abstract void Execute();
    public abstract void Exit();
}
