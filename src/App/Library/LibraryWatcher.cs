using System.Numerics;
using Canvasbeat.Audio;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Engine.UI;
using Canvasbeat.Game.Songs;
using Quorvel.Framework;

namespace Canvasbeat.App.Library;

/// <summary>
/// At each launch of the game, catches the songs up with the player's music folder on a worker thread, a
/// few files at a time, while the game is played; the home screen shows how far it is in one line at its top.
/// A headless run never reads the library, so tests and scripted runs do not depend on the player's music.
/// </summary>
public sealed class LibraryWatcher
{
    public const double DoneSeconds = 6;

    private Task? m_work;
    private volatile string? m_line;
    private long m_doneAt = long.MinValue;

    /// <summary>The line the home screen shows, or null when there is nothing to tell.</summary>
    public string? Line => m_line is { } line && (m_work is { IsCompleted: false } || Environment.TickCount64 - Volatile.Read(ref m_doneAt) < DoneSeconds * 1000) ? line : null;

    /// <summary>Completes once the launch's catching up is done (at once when there is no music folder).</summary>
    public Task Idle => m_work ?? Task.CompletedTask;

    public void Start(string dataFolder, string assetsFolder, IAudioDecoder? decoder, SongLibrary? library, Action<string> warn)
    {
        if (m_work != null) return;
        m_work = Task.Run(() =>
        {
            try
            {
                var state = LibraryState.Read(dataFolder, warn);
                if (state.Folder == null) return;
                if (!Directory.Exists(state.Folder))
                {
                    warn($"library: the music folder {state.Folder} is not there; its songs stay as they were");
                    return;
                }
                var scan = new LibraryScan(dataFolder, assetsFolder, decoder, warn);
                var plan = scan.Look(state);
                if (plan.Work == 0) return;
                var added = scan.Run(plan, new Progress(this));
                if (added > 0) library?.SongAdded();
                m_line = $"Library: {plan.New.Count + plan.Changed.Count} analysed, {plan.Gone.Count} gone, {plan.Back.Count} back; new songs join the list at the next start";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                warn($"library: {e.Message}");
            }
            finally { Volatile.Write(ref m_doneAt, Environment.TickCount64); }
        });
    }

    private sealed class Progress(LibraryWatcher owner) : IProgress<LibraryProgress>
    {
        public void Report(LibraryProgress p) =>
            owner.m_line = $"Library: {p.Done} of {p.Total}" + (p.Current is { } file ? $" · {Path.GetFileName(file)}" : "");
    }

    /// <summary>The line over the home screen's top edge, small, where it hides nothing the player needs.</summary>
    public UiDrawList? Overlay(Vector2 screen)
    {
        if (Line is not { } line || EngineObject.FindObjectOfType<HomeUI>() is not { isActiveAndEnabled: true }) return null;
        var font = Math.Clamp(screen.Y / 48, 12, 28);
        var list = new UiDrawList();
        list.Add(new UiRect(Vector2.Zero, new Vector2(screen.X, font * 1.6f), new Color(0.1f, 0.11f, 0.18f, 0.9f)));
        list.Add(new UiText(line, new Vector2(font * 0.5f, font * 0.3f), new Vector2(screen.X - font, font), font * 0.8f, new Color(0.85f, 0.88f, 1f), TextAnchor.MiddleLeft));
        return list;
    }

    /// <summary>
    /// Starts with the window's first drawn frame (a headless run, or one where the game plays itself, leaves the
    /// library alone) and draws the line over the rest.
    /// </summary>
    public static LibraryWatcher Attach(GameLauncher launcher, bool autoplay)
    {
        var watcher = new LibraryWatcher();
        if (autoplay) return watcher;
        launcher.DrawOver(host =>
        {
            if (watcher.m_work == null && launcher.Environment is { } environment)
                watcher.Start(environment.DataFolder, environment.AssetsFolder, host.Services.TryGet<IAudioDecoder>(), host.Services.TryGet<SongLibrary>(),
                    line => host.Log?.Warning(line));
            return watcher.Overlay(new Vector2(host.Screen.width, host.Screen.height));
        });
        return watcher;
    }
}
