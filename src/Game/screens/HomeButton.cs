using Canvasbeat.Engine;
using Quorvel.Tessaro.Core;

namespace Quorvel.Framework;

/// <summary>A button anywhere that leads home.</summary>
public class HomeButton : MonoBehaviour
{
    public void GoBackHome() => Bootstrap.GetService<CStateMachine>()?.ChangeState<StateHome>(null);
}
