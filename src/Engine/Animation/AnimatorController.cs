namespace Canvasbeat.Engine.Animation;

/// <summary>A state: a clip played at a speed. Its name is what <c>Play</c> and the state info use.</summary>
public sealed record AnimatorState(string name, AnimationClip clip, float speed = 1);

/// <summary>
/// A switch from one state (null: from any other state) to another once every condition holds and,
/// when <see cref="exitTime"/> is set, the state has played at least that far (normalised).
/// </summary>
public sealed record AnimatorTransition(string? from, string to, (string parameter, bool value)[] conditions, float? exitTime = null);

/// <summary>
/// The states, boolean parameters and transitions of one kind of animated object, shared by every
/// animator that uses it (their parameter values and playback are their own). The first state added
/// is where an animator starts.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> m_states = new();

    public IReadOnlyList<AnimatorState> states => m_states;
    public Dictionary<string, bool> parameters { get; } = new();
    public List<AnimatorTransition> transitions { get; } = new();
    public AnimatorState? defaultState => m_states.Count > 0 ? m_states[0] : null;

    public AnimatorController AddState(string name, AnimationClip clip, float speed = 1)
    {
        if (FindState(name) != null) throw new ArgumentException($"The controller already has a state named '{name}'.", nameof(name));
        m_states.Add(new AnimatorState(name, clip, speed));
        return this;
    }

    public AnimatorController AddBool(string name, bool initial = false)
    {
        parameters[name] = initial;
        return this;
    }

    public AnimatorController AddTransition(string? from, string to, params (string parameter, bool value)[] conditions) =>
        AddTransition(new AnimatorTransition(from, to, conditions));

    public AnimatorController AddTransition(AnimatorTransition t)
    {
        if (FindState(t.to) == null) throw new ArgumentException($"No state named '{t.to}' to go to.");
        if (t.from != null && FindState(t.from) == null) throw new ArgumentException($"No state named '{t.from}' to leave.");
        foreach (var (p, _) in t.conditions)
            if (!parameters.ContainsKey(p)) throw new ArgumentException($"No parameter named '{p}'; add it with AddBool first.");
        transitions.Add(t);
        return this;
    }

    public AnimatorState? FindState(string name)
    {
        // A loop, not a predicate: the paddle asks for its state every frame.
        foreach (var s in m_states)
            if (s.name == name) return s;
        return null;
    }
}
