using System.Numerics;
using Canvasbeat.Audio;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Engine.UI;
using Canvasbeat.Game.Screens;
using Canvasbeat.Game.Songs;
using Quorvel.Framework;

namespace Canvasbeat.App.Library;

/// <summary>
/// Catches the songs up with the player's music folder on a worker thread, a few files at a time, while the game
/// is played: at each launch of the windowed game, and whenever the settings screen names another folder. Each
/// song it adds or takes away reaches the song library as it goes, so the home list shows it without a restart;
/// the home screen shows how far it is in one line at its top. A headless or autoplayed launch does not catch up
/// by itself, so tests and scripted runs do not depend on the player's music.
/// </summary>
public sealed class LibraryWatcher(string dataFolder, string assetsFolder, IAudioDecoder? decoder, SongLibrary? library, Action<string> warn) : IMusicFolder
{
    public const double DoneSeconds = 6;
    /// <summary>Each telling reads the song folders again, so a long scan tells the list of its songs at most this often.</summary>
    public const double TellSeconds = 1;

    private readonly object m_lock = new();
    private Task m_work = Task.CompletedTask;
    private bool m_running;
    // A catch-up is owed: asked for at launch, or the folder was named again while one ran.
    private bool m_owed;
    // The folder was named or cleared on the settings screen and is not yet written to library.json.
    private bool m_named;
    private string? m_folder;
    private bool m_folderRead;
    private CancellationTokenSource m_cancel = new();
    private volatile string? m_line;
    private long m_doneAt = long.MinValue;

    /// <summary>The line the home screen shows, or null when there is nothing to tell.</summary>
    public string? Line => m_line is { } line && (Running || Environment.TickCount64 - Volatile.Read(ref m_doneAt) < DoneSeconds * 1000) ? line : null;

    public string? Status => m_line;

    /// <summary>Completes once the catching up asked for so far is done (at once when there is none).</summary>
    public Task Idle
    {
        get { lock (m_lock) return m_work; }
    }

    private bool Running
    {
        get { lock (m_lock) return m_running; }
    }

    public string? Folder
    {
        get
        {
            lock (m_lock)
            {
                if (!m_folderRead) (m_folder, m_folderRead) = (LibraryState.Read(dataFolder, warn).Folder, true);
                return m_folder;
            }
        }
    }

    /// <summary>Catches up with the folder library.json names, unless a catch-up is running already.</summary>
    public void CatchUp()
    {
        lock (m_lock)
        {
            m_owed = true;
            Begin();
        }
    }

    public string? Set(string folder)
    {
        var (full, problem) = MusicFolderRules.Check(folder, dataFolder, wholePathOnly: true);
        if (problem != null) return problem;
        Name(full);
        return null;
    }

    public void Clear() => Name(null);

    /// <summary>The scan of an earlier folder stops after the songs in hand; the worker writes the new one and catches up with it.</summary>
    private void Name(string? folder)
    {
        lock (m_lock)
        {
            (m_folder, m_folderRead, m_named, m_owed) = (folder, true, true, true);
            m_cancel.Cancel();
            m_line = folder == null ? "No music folder: the songs from it stay in the list" : "Library: looking through the folder…";
            Begin();
        }
    }

    private void Begin()
    {
        if (m_running) return;
        m_running = true;
        m_work = Task.Run(Work);
    }

    private void Work()
    {
        while (true)
        {
            bool named;
            string? folder;
            CancellationToken cancel;
            lock (m_lock)
            {
                if (!m_owed)
                {
                    m_running = false;
                    Volatile.Write(ref m_doneAt, Environment.TickCount64);
                    return;
                }
                (named, folder, m_owed, m_named) = (m_named, m_folder, false, false);
                if (m_cancel.IsCancellationRequested) m_cancel = new CancellationTokenSource();
                cancel = m_cancel.Token;
            }
            try { CatchUpOnce(named, folder, cancel); }
            catch (OperationCanceledException) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { warn($"library: {e.Message}"); }
            catch (Exception e)
            {
                // Nothing may end the worker: the next folder named must still be taken.
                warn($"library: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    private void CatchUpOnce(bool named, string? folder, CancellationToken cancel)
    {
        var state = LibraryState.Read(dataFolder, warn);
        if (named)
        {
            // Songs of an earlier folder are not found in this one: they leave the list, and come back with it.
            state = state with { Folder = folder };
            state.Write(dataFolder);
        }
        lock (m_lock)
        {
            if (!m_named) (m_folder, m_folderRead) = (state.Folder, true);
        }
        if (state.Folder == null) return;
        if (!Directory.Exists(state.Folder))
        {
            warn($"library: the music folder {state.Folder} is not there; its songs stay as they were");
            m_line = "Library: the music folder is not there; its songs stay as they were";
            return;
        }
        var scan = new LibraryScan(dataFolder, assetsFolder, decoder, warn);
        var plan = scan.Look(state);
        if (plan.Work == 0)
        {
            m_line = named ? $"Library: {plan.Unchanged.Count} songs, all in step" : null;
            return;
        }
        var teller = new Teller(library);
        try { scan.Run(plan, new Progress(this), songsChanged: teller.Changed, cancel: cancel); }
        finally { teller.Flush(); }
        m_line = $"Library: {plan.New.Count + plan.Changed.Count} analysed, {plan.Gone.Count} gone, {plan.Back.Count} back";
    }

    private sealed class Progress(LibraryWatcher owner) : IProgress<LibraryProgress>
    {
        public void Report(LibraryProgress p) =>
            owner.m_line = $"Library: {p.Done} of {p.Total}" + (p.Current is { } file ? $" · {Path.GetFileName(file)}" : "");
    }

    /// <summary>Tells the song library of the scan's changes, reading the folders again on the scan's threads, at most once a <see cref="TellSeconds"/>.</summary>
    private sealed class Teller(SongLibrary? library)
    {
        private readonly object m_lock = new();
        private long m_toldAt = long.MinValue;
        private bool m_owed;

        public void Changed()
        {
            lock (m_lock)
            {
                m_owed = true;
                if (Environment.TickCount64 - m_toldAt < TellSeconds * 1000) return;
                (m_owed, m_toldAt) = (false, Environment.TickCount64);
            }
            library?.Reread();
        }

        public void Flush()
        {
            lock (m_lock)
            {
                if (!m_owed) return;
                m_owed = false;
            }
            library?.Reread();
        }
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
    /// The launch's catch-up starts with the window's first drawn frame (one where the game plays itself leaves the
    /// library alone), the line draws over the rest, and a folder dropped on the settings screen becomes the music folder.
    /// </summary>
    public static void Attach(GameLauncher launcher, bool autoplay)
    {
        var started = false;
        launcher.DrawOver(host =>
        {
            if (host.Services.TryGet<LibraryWatcher>() is not { } watcher) return null;
            if (!started && !autoplay) watcher.CatchUp();
            started = true;
            return watcher.Overlay(new Vector2(host.Screen.width, host.Screen.height));
        });
        var imports = launcher.OnFilesDropped;
        launcher.OnFilesDropped = (host, files) =>
        {
            if (files.Length == 1 && Directory.Exists(files[0]) && EngineObject.FindObjectOfType<MusicFolderSetting>() is { isActiveAndEnabled: true } setting)
                setting.Take(files[0]);
            else imports?.Invoke(host, files);
        };
    }
}
