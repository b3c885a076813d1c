namespace Canvasbeat.Engine.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object and the objects below it.
/// Each frame, in its own Update, it advances the state by deltaTime × <see cref="speed"/> × the state's
/// speed, calls the events that playback crossed, takes the first transition whose conditions hold and
/// samples the clip. <see cref="Play"/> samples at once, so a script that drives the pose by hand
/// (speed 0, Play at a time every frame) sees it in place in the same frame, whatever the update order.
/// Only layer 0 exists.
/// </summary>
public sealed class Animator : MonoBehaviour
{
    public AnimatorController? controller;
    public float speed = 1;

    private AnimatorState? m_state;
    private float m_time;
    private bool m_justEntered;
    private int m_stateVersion;
    // Lists, not a dictionary: Instantiate gives each copy its own lists, so parameter values never leak between copies.
    private List<string> m_paramNames = new();
    private List<bool> m_paramValues = new();
    private Dictionary<string, GameObject?> m_targets = new();
    private GameObject? m_targetsOwner;

    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set => controller = value;
    }

    /// <summary>Switches to the state at <paramref name="normalizedTime"/> and samples it there; an unknown name is logged and ignored.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0)
    {
        CheckLayer(layer);
        var state = controller?.FindState(stateName);
        if (state == null)
        {
            m_gameObject?.host?.Log.Warning($"Animator on '{name}' has no state '{stateName}' (states: {string.Join(", ", controller?.states.Select(s => s.name) ?? [])}).");
            return;
        }
        Enter(state, normalizedTime);
        if (isActiveAndEnabled) Sample();
    }

    public void SetBool(string parameter, bool value)
    {
        var i = ParameterIndex(parameter);
        if (i >= 0) m_paramValues[i] = value;
    }

    public bool GetBool(string parameter)
    {
        var i = ParameterIndex(parameter);
        return i >= 0 && m_paramValues[i];
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        CheckLayer(layer);
        EnsureState();
        return m_state == null
            ? new AnimatorStateInfo("", 0, 0, 0, false)
            : new AnimatorStateInfo(m_state.name, m_time, m_state.clip.length, m_state.speed * speed, m_state.clip.loop);
    }

    protected override void Update() => Evaluate(Time.deltaTime);

    /// <summary>One step of playback: advance, events, a transition, then the pose.</summary>
    public void Evaluate(float deltaTime)
    {
        EnsureState();
        if (m_state == null) return;
        var version = m_stateVersion;
        var from = m_time;
        var to = from + deltaTime * speed * m_state.speed / m_state.clip.length;
        m_time = to;
        if (to > from)
        {
            FireEvents(m_state, from, to, m_justEntered);
            m_justEntered = false;
            if (version != m_stateVersion) return; // an event switched the state and sampled it
        }
        var next = FindTransition();
        if (next != null) Enter(next, 0);
        Sample();
    }

    private void Enter(AnimatorState state, float normalizedTime)
    {
        m_state = state;
        m_time = normalizedTime;
        m_justEntered = true;
        m_stateVersion++;
    }

    private void EnsureState()
    {
        if (m_state == null && controller?.defaultState is { } d) Enter(d, 0);
    }

    private void FireEvents(AnimatorState state, float from, float to, bool includeStart)
    {
        var clip = state.clip;
        var version = m_stateVersion;
        foreach (var ev in clip.events)
        {
            // A looping clip passes each event once per loop; a clip played once passes it once.
            var k0 = clip.loop ? (int)MathF.Floor(from - ev.normalizedTime) : 0;
            var k1 = clip.loop ? (int)MathF.Floor(to - ev.normalizedTime) : 0;
            for (var k = k0; k <= k1; k++)
            {
                var at = ev.normalizedTime + k;
                var crossed = (includeStart ? at >= from : at > from) && at <= to;
                if (!crossed) continue;
                Fire(ev);
                if (version != m_stateVersion) return;
            }
        }
    }

    // Events fire on beats all through a run: no closure or name made for each, only for a failure.
    private void Fire(AnimationEvent ev)
    {
        try
        {
            if (ev.action != null) ev.action(this);
            else MessageDispatch.Send(gameObject, ev.functionName, ev.parameter);
        }
        catch (Exception e) { host.ReportException(this, ev.action != null ? "Animation event" : $"Animation event {ev.functionName}", e); }
    }

    private AnimatorState? FindTransition()
    {
        if (controller == null || m_state == null) return null;
        foreach (var t in controller.transitions)
        {
            if (t.from != null ? t.from != m_state.name : t.to == m_state.name) continue;
            if (t.exitTime is { } exit && m_time < exit) continue;
            if (ConditionsHold(t.conditions)) return controller.FindState(t.to);
        }
        return null;
    }

    // Checked every frame: a loop rather than a predicate that would be made anew each time.
    private bool ConditionsHold((string parameter, bool value)[] conditions)
    {
        foreach (var (parameter, value) in conditions)
            if (GetBool(parameter) != value) return false;
        return true;
    }

    private void Sample()
    {
        if (m_state == null) return;
        var clip = m_state.clip;
        var n = clip.loop ? m_time - MathF.Floor(m_time) : m_time;
        var seconds = n * clip.length;
        foreach (var curve in clip.curves)
        {
            var target = Target(curve.path);
            if (target != null) curve.Apply(target, seconds);
        }
    }

    private GameObject? Target(string path)
    {
        // The cache belongs to one object: a copy made by Instantiate starts its own.
        if (m_targetsOwner != gameObject)
        {
            m_targets = new Dictionary<string, GameObject?>();
            m_targetsOwner = gameObject;
        }
        if (m_targets.TryGetValue(path, out var cached) && cached != null && cached.IsAlive) return cached;
        var found = path == "" ? gameObject : transform.Find(path)?.gameObject;
        m_targets[path] = found;
        return found;
    }

    private int ParameterIndex(string parameter)
    {
        var i = m_paramNames.IndexOf(parameter);
        if (i >= 0) return i;
        if (controller != null && controller.parameters.TryGetValue(parameter, out var initial))
        {
            m_paramNames.Add(parameter);
            m_paramValues.Add(initial);
            return m_paramNames.Count - 1;
        }
        m_gameObject?.host?.Log.Warning($"Animator on '{name}' has no parameter '{parameter}'.");
        return -1;
    }

    private static void CheckLayer(int layer)
    {
        if (layer is not (-1 or 0)) throw new ArgumentOutOfRangeException(nameof(layer), $"Animators have one layer (0), not {layer}.");
    }
}
