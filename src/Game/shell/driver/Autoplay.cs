using Canvasbeat.Game.Play;
using Quorvel.Framework;
using System.Collections;
using Canvasbeat.Engine;
using Quorvel.Tessaro.Core;

namespace Canvasbeat.Game.Driving;

/// <summary>
/// The game playing itself through its real screens: from the home or result screen it taps the next
/// song, plays the run with <see cref="IRunPlayer"/>, continues after a miss by watching the video (or
/// says no thanks when there is none), and goes on from the result screen; after <c>songs</c> runs it stops.
/// </summary>
public sealed class Autoplay(ShellDriver driver, IRunPlayer player, int? songs = null)
{
    private readonly HashSet<string> m_refused = new();
    private int m_next;

    public int RunsFinished { get; private set; }

    /// <summary>The songs played, in order.</summary>
    public List<string> Played { get; } = new();

    public IEnumerator Steps()
    {
        yield return driver.WaitFor(() => driver.CurrentState is StateSongList or StatePlay, 60, "the home screen");
        yield return driver.WaitForAnalytics();
        while (songs is not { } n || RunsFinished < n)
        {
            if (driver.CurrentState is StateSongList)
            {
                yield return StartNextSong();
                continue;
            }
            if (driver.CurrentState is StatePlay)
            {
                Played.Add(Bootstrap.GetService<IUserData>()?.CurrentSong?.Name ?? "?");
                yield return PlayRun();
                RunsFinished++;
                // A long session's memory is watched run by run (tools/soak reads this line).
                driver.Host.Log.Info($"Autoplay: run {RunsFinished} done; managed heap {GC.GetTotalMemory(false) / 1e6:0.0} MB");
                continue;
            }
            yield return null;
        }
        // Let the last result be seen.
        yield return driver.Wait(1.0);
    }

    private IEnumerator StartNextSong()
    {
        var state = driver.CurrentState;
        yield return driver.WaitFor(() => driver.CurrentState != state || (state as SceneBaseState)?.LoadedScene != null, 30, "the song list");
        if (driver.CurrentState != state) yield break;
        yield return null;
        var titles = Bootstrap.GetService<ISongRepository>()?.GetEntities().Select(s => s.Name).ToList() ?? [];
        var choices = titles.Where(t => !m_refused.Contains(t)).ToList();
        if (choices.Count == 0) throw new DriverException("No song can be started: every one asked for a video that did not come.");
        var title = choices[m_next % choices.Count];
        // A screen covered by the loading overlay is about to start a song by itself, or uncovers itself after a video that paid nothing.
        if (driver.SongCell(title) is { } cell && !driver.Touchable(cell.transform.Find("Card")!.gameObject) && CoveredByOverlay())
        {
            yield return driver.WaitFor(() => driver.CurrentState != state || !CoveredByOverlay(), 10, "the song the screen starts by itself");
            if (driver.CurrentState != state) yield break;
        }
        var before = driver.States.Count;
        yield return driver.TapSong(title);
        var tappedAt = Time.unscaledTimeAsDouble;
        // A locked song asks for a video first: the list comes back when it ends, and starts the song if it paid.
        yield return driver.WaitFor(() => driver.CurrentState is StatePlay
                                          || driver.States.Count > before && driver.CurrentState == state
                                          || driver.States.Count == before && Time.unscaledTimeAsDouble - tappedAt > 1, 30, "the song to start or its video to end");
        if (driver.CurrentState is StatePlay) yield break;
        yield return driver.Wait(0.3);
        if (driver.CurrentState is StatePlay) yield break;
        m_refused.Add(title);
    }

    private bool CoveredByOverlay() => driver.IsShown("LoadingOverlay");

    private IEnumerator PlayRun()
    {
        while (true)
        {
            if (driver.CurrentState is not StatePlay) player.Lift();
            switch (driver.CurrentState)
            {
                case StatePlay when EngineObject.FindObjectOfType<PauseController>() is { IsPaused: true }:
                    // A run paused by the focus going waits for it, as a player away from the window would; then
                    // it is resumed as a player resumes it.
                    player.Lift();
                    if (Application.isFocused && driver.TryFind("ResumeButton") is { } resume && driver.Touchable(resume))
                        yield return driver.Tap(resume);
                    break;
                case StatePlay:
                    player.Frame(driver);
                    break;
                case StateRevive:
                    yield return Revive();
                    continue;
                case StateResult:
                    m_next = IndexAfter(Played[^1]);
                    yield break;
                case StateHome:
                    yield break;
            }
            yield return null;
        }
    }

    private IEnumerator Revive()
    {
        yield return driver.WaitForScreen<StateRevive>();
        yield return driver.Tap("ContinueButton");
        yield return driver.Wait(0.5);
        if (driver.CurrentState is not StateRevive) yield break;
        // No video to watch: decline once the countdown lets us.
        yield return driver.WaitFor(() => driver.IsShown("NoThanksButton") || driver.CurrentState is not StateRevive, 10, "the no thanks button");
        if (driver.CurrentState is StateRevive) yield return driver.Tap("NoThanksButton");
    }

    private int IndexAfter(string title)
    {
        var titles = Bootstrap.GetService<ISongRepository>()?.GetEntities().Select(s => s.Name).Where(t => !m_refused.Contains(t)).ToList() ?? [];
        var i = titles.IndexOf(title);
        return i < 0 ? m_next + 1 : i + 1;
    }
}
