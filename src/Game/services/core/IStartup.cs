/*
 * Lets a StartupService class run code at launch, as CStateMachine does to enter its boot state.
 */
namespace Quorvel.Tessaro.Core;

public interface IStartup
{
    void Startup();
}
