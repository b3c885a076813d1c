using Quorvel.Framework;
using System.Collections;
using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Engine.UI;
using Canvasbeat.Game.Sdk;
using Quorvel.Tessaro.Core;

namespace Canvasbeat.Game.Driving;

/// <summary>
/// Plays the app the way a player would and reads what happened: finds widgets by name, taps, drags and
/// turns the wheel through the host's input, and reads the state machine's states, the log and the
/// analytics events. Its steps run one frame at a time (<see cref="StepRunner"/>): on the stepped clock
/// in tests (<see cref="Run"/>), or inside the window's frames for the autoplay demo.
/// </summary>
public sealed class ShellDriver
{
    public const double FrameSeconds = 1.0 / 60;

    private readonly List<string> m_states = new();
    private CStateMachine? m_machine;
    private AnalyticsRecorder? m_recorder;

    public ShellDriver(GameHost host) => Host = host;

    public GameHost Host { get; }

    public CStateMachine? Machine => m_machine ?? Bootstrap.GetService<CStateMachine>();
    public CState? CurrentState => Machine?.CurrentState;

    /// <summary>The class names of the states that became current, in order (a resumed state is listed again).</summary>
    public IReadOnlyList<string> States => m_states;

    public IReadOnlyList<LogLine> Log => Host.Log.Lines;

    public IReadOnlyList<RecordedEvent> Events => m_recorder?.Events ?? [];

    /// <summary>The names of the analytics events so far, optionally only those whose name starts with <paramref name="prefix"/>.</summary>
    public List<string> EventNames(string prefix = "") => Events.Select(e => e.Name).Where(n => n.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    public Vector2 ScreenCentre => new(Host.Screen.width / 2f, Host.Screen.height / 2f);

    /// <summary>Once a frame, before the steps: hook onto the app once it has booted.</summary>
    public void Tick()
    {
        if (m_recorder == null && Host.Services.TryGet<Bootstrap>() is { } container) m_recorder = AnalyticsRecorder.Install(container);
        if (m_machine == null && Bootstrap.GetService<CStateMachine>() is { } machine)
        {
            m_machine = machine;
            if (machine.CurrentState != null) m_states.Add(machine.CurrentState.GetType().Name);
            machine.CurrentStateChanged += s => m_states.Add(s.GetType().Name);
        }
    }

    /// <summary>Runs steps on the stepped clock until they end; a step that waits too long fails with what it waited for.</summary>
    public void Run(IEnumerator steps, double maxSeconds = 900)
    {
        var runner = new StepRunner(steps);
        var frames = (int)Math.Ceiling(maxSeconds / FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            Tick();
            runner.Advance();
            if (runner.Done) return;
            Host.Step(1, FrameSeconds);
        }
        throw new DriverException($"The steps did not end within {maxSeconds} s; the state is {CurrentState?.GetType().Name ?? "none"}.");
    }

    // ---- Finding things on screen ----

    /// <summary>The active object of that name, later scenes first (the screen on top).</summary>
    public GameObject? TryFind(string name)
    {
        var scenes = Host.Scenes.Loaded;
        for (var s = scenes.Count - 1; s >= 0; s--)
            foreach (var root in scenes[s].GetRootGameObjects())
                if (FindIn(root, name) is { } found) return found;
        return null;
    }

    public GameObject Find(string name) =>
        TryFind(name) ?? throw new DriverException($"Nothing named '{name}' is on screen (scenes: {string.Join(", ", Host.Scenes.Loaded.Select(s => s.name))}).");

    public string TextOf(string name) => Find(name).GetComponent<Text>()?.text ?? throw new DriverException($"'{name}' shows no text.");

    public bool IsShown(string name) => TryFind(name) is { } go && go.activeInHierarchy;

    /// <summary>The visible cell of a song in the song lists on screen (the top screen's list first).</summary>
    public SongListItem? SongCell(string title) =>
        EngineObject.FindObjectsOfType<SongListItem>()
            .Where(c => c.IsAlive && c.gameObject.activeInHierarchy && c.itemData?.Name == title)
            .OrderByDescending(c => c.gameObject.scene?.loadOrder ?? 0)
            .FirstOrDefault();

    public Vector2 CentreOf(GameObject go) => UiLayout.Resolve(go).Rect.Center;

    /// <summary>Whether a tap at the object's centre would reach it (nothing covers it).</summary>
    public bool Touchable(GameObject go)
    {
        var at = CentreOf(go);
        if (at.X < 0 || at.Y < 0 || at.X > Host.Screen.width || at.Y > Host.Screen.height) return false;
        for (var t = UiSystem.Of(Host).Raycast(at)?.transform; t != null; t = t.parent)
            if (t.gameObject == go) return true;
        return false;
    }

    /// <summary>Whether a rewarded video is loaded and may be shown.</summary>
    public bool VideoReady => Bootstrap.GetService<Quorvel.Tessaro.Core.AdUnits.IVideoAds>()?.RewardedVideoAvailability == true;

    /// <summary>The video or interstitial the ad stand-in shows over everything, or null.</summary>
    public AdPlayback? AdOnScreen => EngineObject.FindObjectOfType<AdMediationAgent>()?.Playing;

    // ---- Steps ----

    /// <summary>Taps the close button of the ad on screen (before its end a video pays nothing).</summary>
    public IEnumerator CloseAd()
    {
        yield return WaitFor(() => AdOnScreen != null, 10, "an ad on screen");
        var at = AdMediationAgent.CloseButtonRect(new Vector2(Host.Screen.width, Host.Screen.height)).Center;
        Host.Input.PressPointer(at);
        yield return null;
        Host.Input.ReleasePointer(at);
        yield return null;
    }

    public IEnumerator Tap(string name)
    {
        yield return WaitFor(() => TryFind(name) is { } go && Touchable(go), 10, $"'{name}' to be on screen and free to touch");
        yield return Tap(Find(name));
    }

    public IEnumerator Tap(GameObject target)
    {
        if (!Touchable(target))
        {
            var hit = UiSystem.Of(Host).Raycast(CentreOf(target));
            throw new DriverException($"'{target.name}' cannot be touched: " + (hit == null ? "nothing takes the pointer there." : $"'{hit.name}' is on top."));
        }
        var at = CentreOf(target);
        Host.Input.PressPointer(at);
        yield return null;
        Host.Input.ReleasePointer(at);
        yield return null;
    }

    /// <summary>Taps a song's card in the list on screen, turning the wheel over the list until it shows.</summary>
    public IEnumerator TapSong(string title)
    {
        yield return ScrollToSong(title);
        yield return Tap(SongCell(title)!.transform.Find("Card")!.gameObject);
    }

    /// <summary>Taps the preview control of a song's card.</summary>
    public IEnumerator TapPreview(string title)
    {
        yield return ScrollToSong(title);
        yield return Tap(SongCell(title)!.transform.Find("Card/PreviewButton")!.gameObject);
    }

    public IEnumerator ScrollToSong(string title)
    {
        for (var turns = 0; turns < 200; turns++)
        {
            if (SongCell(title) is { } cell && cell.transform.Find("Card") is { } card && Touchable(card.gameObject)) yield break;
            var list = EngineObject.FindObjectsOfType<SongList>().Where(l => l.IsAlive && l.gameObject.activeInHierarchy)
                .OrderByDescending(l => l.gameObject.scene?.loadOrder ?? 0).FirstOrDefault();
            if (list == null) { yield return null; continue; }
            var index = list.Items.ToList().FindIndex(s => s.Name == title);
            if (index < 0) throw new DriverException($"No song titled '{title}' in the list on screen.");
            Host.Input.MovePointer(CentreOf(list.gameObject));
            yield return null;
            // A turn away from the player goes toward the head of the list. A cell half out of view is
            // brought in from the side it sticks out on.
            var shownFirst = list.cells.Where(c => c.activeSelf).Select(list.IndexOf).DefaultIfEmpty(0).Min();
            var towardHead = list.CellFor(index) is { activeSelf: true } live
                ? CentreOf(live).Y < CentreOf(list.gameObject).Y
                : index < shownFirst;
            Host.Input.Scroll(towardHead ? 1 : -1);
            yield return null;
        }
        var covered = SongCell(title)?.transform.Find("Card") is { } shown ? UiSystem.Of(Host).Raycast(CentreOf(shown.gameObject)) : null;
        throw new DriverException($"The song '{title}' did not come into view" + (covered != null ? $": '{covered.name}' is on top." : "."));
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over some frames and releases there (screen pixels).</summary>
    public IEnumerator Drag(Vector2 from, Vector2 to, int frames = 6)
    {
        Host.Input.PressPointer(from);
        yield return null;
        for (var i = 1; i <= frames; i++)
        {
            Host.Input.MovePointer(Vector2.Lerp(from, to, i / (float)frames));
            yield return null;
        }
        Host.Input.ReleasePointer(to);
        yield return null;
    }

    /// <summary>Taps the middle of the screen (the play field).</summary>
    public IEnumerator TapScreen()
    {
        Host.Input.PressPointer(ScreenCentre);
        yield return null;
        Host.Input.ReleasePointer(ScreenCentre);
        yield return null;
    }

    /// <summary>Lets <paramref name="player"/> play while the play state is current, until <paramref name="until"/> holds.</summary>
    public IEnumerator Play(IRunPlayer player, Func<bool> until, double seconds, string what)
    {
        var limit = Time.unscaledTimeAsDouble + seconds;
        while (!until())
        {
            if (Time.unscaledTimeAsDouble > limit)
                throw new DriverException($"Played {seconds} s waiting for {what}; the state is {CurrentState?.GetType().Name ?? "none"}.");
            if (CurrentState is StatePlay) player.Frame(this);
            else player.Lift();
            yield return null;
            Tick();
        }
        // A run that goes on keeps the finger down; off the play screen it lifts.
        if (CurrentState is not StatePlay) player.Lift();
    }

    /// <summary>Waits frames until the condition holds; fails naming what it waited for after <paramref name="seconds"/> of real time.</summary>
    public IEnumerator WaitFor(Func<bool> condition, double seconds, string what)
    {
        var until = Time.unscaledTimeAsDouble + seconds;
        while (!condition())
        {
            if (Time.unscaledTimeAsDouble > until)
                throw new DriverException($"Waited {seconds} s for {what}; the state is {CurrentState?.GetType().Name ?? "none"}.");
            yield return null;
        }
    }

    public IEnumerator WaitForState<T>(double seconds = 10) where T : CState =>
        WaitFor(() => CurrentState is T, seconds, typeof(T).Name);

    /// <summary>Waits for the state and for its screen to be up (its scene loaded and started).</summary>
    public IEnumerator WaitForScreen<T>(double seconds = 10) where T : SceneBaseState
    {
        yield return WaitForState<T>(seconds);
        yield return WaitFor(() => CurrentState is SceneBaseState { LoadedScene: not null }, seconds, typeof(T).Name + "'s scene");
        yield return null;
    }

    /// <summary>
    /// Waits until the analytics backend takes events. Its dependency check ends on another thread in real
    /// time, which a headless run on the stepped clock could outrun; a backend that never comes is not waited for long.
    /// </summary>
    public IEnumerator WaitForAnalytics(double realSeconds = 5)
    {
        if (Bootstrap.GetService<FirebaseAnalyticsService>() is not { } analytics) yield break;
        var until = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!analytics.Enable && DateTime.UtcNow < until)
        {
            // Headless frames take no time: let the backend's thread run instead of spinning through frames.
            Thread.Sleep(1);
            yield return null;
        }
    }

    public IEnumerator Wait(double seconds)
    {
        var until = Time.unscaledTimeAsDouble + seconds;
        while (Time.unscaledTimeAsDouble < until) yield return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.activeSelf) return null;
        if (go.name == name) return go;
        foreach (var c in go.transform.children)
            if (FindIn(c.gameObject, name) is { } f) return f;
        return null;
    }
}
