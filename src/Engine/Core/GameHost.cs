using Canvasbeat.Engine.Audio;
using Canvasbeat.Engine.InputSystem;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Engine.Physics;
using Canvasbeat.Engine.Scenes;
using Canvasbeat.Engine.Timing;
using Canvasbeat.Engine.Tweening;

namespace Canvasbeat.Engine;

/// <summary>
/// One running game: its clock, objects, scenes and systems. A frame runs input, fixed steps, Update,
/// tweens, delayed calls, routines, LateUpdate, end of frame and then hands over to drawing. The same
/// host runs headless in tests on a stepped clock and in the window on the monotonic clock.
/// </summary>
public sealed class GameHost : IDisposable
{
    private static readonly AsyncLocal<GameHost?> s_current = new();

    /// <summary>
    /// The host of the calling code's flow: the one whose frame or scene build runs, else the one last
    /// created or made current in this flow (a thread and the tasks it starts). Only the static facades
    /// game code calls (<see cref="Time"/>, <see cref="Input"/>, <see cref="SceneManager"/>, new objects
    /// outside a scene) look here; everything else reaches its host through its scene, so two hosts in
    /// one process never share state.
    /// </summary>
    public static GameHost Current => s_current.Value ?? throw new InvalidOperationException("No game host is running in this flow.");

    public static GameHost? CurrentOrNull => s_current.Value;

    private double m_lastClock;
    private long m_fixedSteps;

    public IClock Clock { get; }
    public TimeState TimeState { get; } = new();
    public Lifecycle Lifecycle { get; }
    public SceneSystem Scenes { get; }
    public CoroutineScheduler Coroutines { get; }
    public InvokeScheduler Invokes { get; }
    public TweenSystem Tweens { get; }
    public PhysicsWorld Physics { get; }
    public InputState Input { get; } = new();
    public AudioSystem Audio { get; }
    public UI.UiSystem UI { get; }
    public Log Log { get; }
    public ScreenState Screen { get; } = new();

    /// <summary>The host's services: the environment, the stand-ins of outside SDKs, what the launcher composed in.</summary>
    public Injection.ServiceContainer Services { get; } = new();

    /// <summary>What the app was started with, among the services; null in a host composed without one.</summary>
    public AppEnvironment? Environment
    {
        get => Services.TryGet<AppEnvironment>();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Services.Add(value);
        }
    }

    /// <summary>Errors thrown by game callbacks; they are logged and the frame goes on.</summary>
    public List<Exception> Exceptions { get; } = new();

    /// <summary>Advances particles and trails and builds the world draw list, last in each frame.</summary>
    public Rendering.RenderStep Rendering => m_rendering ??= new Rendering.RenderStep(this);
    private Rendering.RenderStep? m_rendering;

    /// <summary>Runs after the end of each frame: the backend draws here.</summary>
    public event Action? FrameEnded;

    public GameHost(IClock? clock = null, Log? log = null)
    {
        Clock = clock ?? new MonotonicClock();
        Log = log ?? new Log();
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneSystem(this);
        Coroutines = new CoroutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Tweens = new TweenSystem(this);
        Physics = new PhysicsWorld(this);
        Audio = new AudioSystem(this);
        UI = new UI.UiSystem(this);
        m_lastClock = Clock.Now;
        MakeCurrent();
    }

    /// <summary>Makes this the host of the calling flow: the thread and what it starts.</summary>
    public void MakeCurrent()
    {
        // Setting the flow's value makes a new execution context each time; a frame's host is usually current already.
        if (!ReferenceEquals(s_current.Value, this)) s_current.Value = this;
    }

    internal double GameTimeNow => TimeState.inFixedStep ? TimeState.fixedTime : TimeState.time;

    public long FixedStepCount => m_fixedSteps;

    /// <summary>
    /// True while frames come too far apart for the game to keep up: the last frame was cut to
    /// <see cref="TimeState.MaximumDeltaTime"/> or its fixed steps skipped ahead. Logged once as it starts.
    /// </summary>
    public bool IsRunningSlowly { get; private set; }

    /// <summary>Runs one frame with the time that passed on the clock since the last one.</summary>
    public void Frame()
    {
        MakeCurrent();
        var t = TimeState;
        var now = Clock.Now;
        var elapsed = now - m_lastClock;
        var dt = Math.Clamp(elapsed, 0, TimeState.MaximumDeltaTime);
        var skipped = elapsed - dt;
        m_lastClock = now;
        t.frameStartTime = t.time;
        t.frameStartUnscaledTime = t.unscaledTime;
        t.frameCount++;
        t.unscaledDeltaTime = (float)dt;
        t.unscaledTime += dt;
        t.deltaTime = (float)(dt * t.timeScale);
        t.time += dt * t.timeScale;

        Input.BeginFrame();
        SendApplicationPause();
        UI.DispatchPointer(); // widgets see the pointer before any script's Update
        Audio.Update();
        Scenes.ProcessPending();
        Lifecycle.RunPendingStarts();

        // Fixed steps catch up with game time, at most a few per frame.
        var steps = 0;
        while (t.timeScale > 0 && steps < TimeState.MaxFixedStepsPerFrame &&
               (m_fixedSteps + 1) * (double)t.fixedDeltaTime <= t.time + 1e-9)
        {
            m_fixedSteps++;
            steps++;
            t.fixedTime = m_fixedSteps * (double)t.fixedDeltaTime;
            t.inFixedStep = true;
            try
            {
                Lifecycle.RunFixedUpdate();
                Physics.Step();
                Coroutines.RunFixedPass();
            }
            finally { t.inFixedStep = false; }
            Lifecycle.RunPendingStarts();
        }
        if (steps == TimeState.MaxFixedStepsPerFrame && (m_fixedSteps + 1) * (double)t.fixedDeltaTime <= t.time)
        {
            // Too far behind (a stall): let the fixed clock skip ahead rather than spiral.
            var caughtUp = (long)Math.Floor(t.time / t.fixedDeltaTime);
            skipped += (caughtUp - m_fixedSteps) * (double)t.fixedDeltaTime;
            m_fixedSteps = caughtUp;
            t.fixedTime = m_fixedSteps * (double)t.fixedDeltaTime;
        }
        ReportStall(skipped);

        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdate();
        Tweens.Update();
        Invokes.RunDue();
        Coroutines.RunFramePass();
        Lifecycle.RunLateUpdate();
        Coroutines.RunEndOfFramePass();
        Lifecycle.FlushDestroys();
        Input.EndFrame();
        Rendering.Run();
        FrameEnded?.Invoke();
    }

    private void ReportStall(double skipped)
    {
        // The wait before the first frame (the launch, the window opening) is no stall of the game's.
        var slow = skipped > 1e-9 && TimeState.frameCount > 1;
        if (slow && !IsRunningSlowly)
            Log.Info($"The game is running slowly: frame {TimeState.frameCount} skipped {skipped * 1000:F0} ms of game time.");
        IsRunningSlowly = slow;
    }

    private bool m_applicationPaused;
    private static readonly object s_paused = true, s_resumed = false;

    /// <summary>
    /// "OnApplicationPause" goes to every active script when the window loses or regains the focus, or is
    /// minimised or restored: true as the player leaves, false as they come back.
    /// </summary>
    private void SendApplicationPause()
    {
        var paused = !Input.WindowFocused || Input.WindowMinimized;
        if (paused == m_applicationPaused) return;
        m_applicationPaused = paused;
        TellApplicationPause(paused);
    }

    // Apart from the check above: a closure over the state would be made on every frame, not only on a change.
    private void TellApplicationPause(bool paused)
    {
        foreach (var script in Scenes.FindObjectsOfType<MonoBehaviour>(includeInactive: false))
            if (script.IsAlive && script.isActiveAndEnabled)
                Guard(script, () => MessageDispatch.Call(script, "OnApplicationPause", paused ? s_paused : s_resumed), "OnApplicationPause");
    }

    /// <summary>Steps a <see cref="SteppedClock"/> and runs a frame, <paramref name="count"/> times.</summary>
    public void Step(int count = 1, double seconds = 1.0 / 60)
    {
        if (Clock is not SteppedClock stepped) throw new InvalidOperationException("Step needs a stepped clock.");
        for (var i = 0; i < count; i++)
        {
            stepped.Advance(seconds);
            Frame();
        }
    }

    /// <summary>Steps frames until the condition holds; false when it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds, double frameSeconds = 1.0 / 60)
    {
        var frames = (int)Math.Ceiling(maxSeconds / frameSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step(1, frameSeconds);
        }
        return condition();
    }

    internal void Guard(EngineObject? owner, Action action, string what)
    {
        try { action(); }
        catch (Exception e) { ReportException(owner, what, e); }
    }

    internal void ReportException(EngineObject? owner, string what, Exception e)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        // A script that throws every frame must not fill the memory: the first errors are kept.
        if (Exceptions.Count < 1000) Exceptions.Add(e);
        var who = owner is null ? "" : $" of {owner.GetType().Name} on '{SafeName(owner)}'";
        var summary = $"{what}{who} failed: {e.GetType().Name}: {e.Message}";
        // The same failure every frame is told in full once, then at 10, 100, 1000... repeats.
        var times = m_failureCounts[summary] = m_failureCounts.GetValueOrDefault(summary) + 1;
        if (times == 1) Log.Error($"{summary}\n{e.StackTrace}");
        else if (IsPowerOfTen(times)) Log.Error($"{summary} (the same failure {times} times)");
    }

    private readonly Dictionary<string, int> m_failureCounts = new();

    private static bool IsPowerOfTen(int n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }

    private static string SafeName(EngineObject o)
    {
        try { return o.name; } catch { return "?"; }
    }

    public void Dispose()
    {
        foreach (var s in Scenes.Loaded.ToArray())
            foreach (var root in s.GetRootGameObjects())
                Lifecycle.DestroyNow(root);
        Audio.Dispose();
        if (s_current.Value == this) s_current.Value = null;
    }
}
