namespace Quorvel.Framework;

/// <summary>A state that only shows its scene.</summary>
public class StateSplash : SceneBaseState;
