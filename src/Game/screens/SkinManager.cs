using Canvasbeat.Engine;
using Quorvel.Tessaro.Core;

namespace Quorvel.Framework;

/// <summary>The skin service; loading skins comes with the skin work.</summary>
[InjectService]
[StartupService]
public class SkinManager : MonoBehaviour, IStartup
{
    public void Startup() { }
}
