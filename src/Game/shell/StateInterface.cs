/*
 * Sets the enter, execute and exit contract shared by CState components and plain State objects.
 */
namespace Quorvel.Framework;

public interface StateInterface<T>
{
    void Enter(StateIntentData i);
    void Execute();
    void Exit();
}
