namespace Canvasbeat.Engine.Animation;

/// <summary>
/// What a layer plays now. <see cref="normalizedTime"/> counts clip lengths since the state began
/// (past 1 for a clip that finished or looped), or is the time it was played at.
/// </summary>
public readonly record struct AnimatorStateInfo(string name, float normalizedTime, float length, float speed, bool loop)
{
    public bool IsName(string stateName) => name == stateName;
}
