using Canvasbeat.Engine;

namespace Quorvel.Framework;

/// <summary>Marks its scene's content.</summary>
public class InitController : MonoBehaviour;
