using Canvasbeat.Engine;

namespace Quorvel.Tessaro.Core.AdUnits;

/// <summary>Ad unit; its behaviour comes with the ad work.</summary>
[InjectService]
public class IronsourceBanner : MonoBehaviour;
