using System.Numerics;
using Canvasbeat.Audio;
using Canvasbeat.Analysis.Import;
using Canvasbeat.Files;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Engine.UI;
using Canvasbeat.Game.Songs;

namespace Canvasbeat.App.Import;

/// <summary>
/// Music files dropped onto the window are imported as `canvasbeat import` does, one drop after another on
/// a worker thread, so the frames go on; a card over the game shows the progress, then what came of it.
/// A picture dropped together with one music file becomes its picture; otherwise one is painted from the
/// song. Files that are not music are named in one message and nothing is written for them.
/// </summary>
public sealed class DropImporter(Func<(string dataFolder, string assetsFolder)> folders)
{
    public const double MessageSeconds = 7;
    static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg", ".webp", ".gif", ".bmp"];

    private readonly object m_lock = new();
    private Task m_worker = Task.CompletedTask;
    private volatile string? m_importing;
    private double m_progress;
    private (string text, bool error, long shownAt)? m_message;

    /// <summary>Completes when every drop so far has been dealt with.</summary>
    public Task Idle { get { lock (m_lock) return m_worker; } }

    /// <summary>The song being imported and how far (0..1), or null.</summary>
    public (string name, double progress)? Importing => m_importing is { } name ? (name, Volatile.Read(ref m_progress)) : null;

    /// <summary>The last outcome while it is shown: its text and whether it is a failure.</summary>
    public (string text, bool error)? Message
    {
        get
        {
            lock (m_lock)
            {
                if (m_message is not { } m) return null;
                return Environment.TickCount64 - m.shownAt < MessageSeconds * 1000 ? (m.text, m.error) : null;
            }
        }
    }

    /// <summary>Takes a drop on the main thread; the work is queued behind any earlier drop.</summary>
    /// <param name="decoder">The player's decoder, from the host's services; null decodes with the managed decoders.</param>
    /// <param name="library">The host's songs, told of each song added, so the song list shows it at once.</param>
    public void Drop(IReadOnlyList<string> paths, IAudioDecoder? decoder = null, SongLibrary? library = null)
    {
        var files = paths.ToArray();
        if (files.Length == 0) return;
        lock (m_lock) m_worker = m_worker.ContinueWith(_ => Import(files, decoder, library), TaskScheduler.Default);
    }

    private void Import(string[] paths, IAudioDecoder? decoder, SongLibrary? library)
    {
        var audio = new List<string>();
        var pictures = new List<string>();
        var notMusic = new List<string>();
        var problems = new List<string>();
        foreach (var path in paths)
        {
            if (FileStatus.Of(path) is { Kind: FileKind.Folder })
            {
                // A folder brings its music files, as `import FOLDER` takes them; its other files are passed over.
                var inside = Entries(path).Where(f => TryDetect(f) == null).ToList();
                if (inside.Count == 0) problems.Add($"{FileNames.Shown(path)} holds no music files.");
                audio.AddRange(inside);
                continue;
            }
            if (PictureExtensions.Contains(Path.GetExtension(path).ToLowerInvariant()) && File.Exists(path)) { pictures.Add(path); continue; }
            switch (TryDetect(path))
            {
                case null: audio.Add(path); break;
                case FileRefusedException refused: problems.Add($"{FileNames.Shown(path)} {refused.Reason}."); break;
                default: notMusic.Add(FileNames.Shown(path)); break;
            }
        }
        if (audio.Count == 0)
        {
            if (notMusic.Count > 0) problems.Add(NotMusic(notMusic));
            Say(problems.Count > 0 ? string.Join("\n", problems) : "A picture alone is not a song: drop it together with a music file.", error: true);
            return;
        }
        var picture = audio.Count == 1 ? pictures.FirstOrDefault() : null;
        var done = new List<string>();
        var failed = new List<string>();
        for (var i = 0; i < audio.Count; i++)
        {
            var file = Path.GetFileName(audio[i]);
            m_importing = audio.Count > 1 ? $"{file} ({i + 1} of {audio.Count})" : file;
            Volatile.Write(ref m_progress, 0);
            try
            {
                var (data, assets) = folders();
                var imported = SongImporter.Import(new ImportRequest(audio[i], picture ?? "", null, null, false, data, assets, decoder),
                    new Progress(this));
                // Read again here, on the worker, so the home list takes the song without waiting on the folders.
                library?.Reread();
                done.Add($"\"{imported.Song.Title}\" ({imported.Tracks.Onsets.Count} onsets)");
            }
            catch (Exception e) when (e is ImportException or AudioFormatException or IOException or UnauthorizedAccessException)
            {
                failed.Add($"{file}: {e.Message.Replace(audio[i], file)}");
            }
            catch (Exception e)
            {
                // Nothing may kill the worker: the next drop must still be taken.
                failed.Add($"{file}: {e.GetType().Name}: {e.Message}");
            }
        }
        m_importing = null;
        var lines = new List<string>();
        if (done.Count > 0) lines.Add($"Imported {string.Join(", ", done)}: {(done.Count == 1 ? "it is" : "they are")} in the song list now.");
        lines.AddRange(failed.Select(f => "Could not import " + f));
        lines.AddRange(problems);
        if (notMusic.Count > 0) lines.Add(NotMusic(notMusic));
        Say(string.Join("\n", lines), error: done.Count == 0);
    }

    /// <summary>Null when the file is music; else why not: a <see cref="FileRefusedException"/> when it is no regular file to read at all.</summary>
    private static Exception? TryDetect(string path)
    {
        try
        {
            AudioDecoder.Detect(path);
            return null;
        }
        catch (AudioFormatException e) { return e.InnerException as FileRefusedException ?? (Exception)e; }
    }

    private static IEnumerable<string> Entries(string folder)
    {
        try { return Directory.GetFiles(folder).Order(StringComparer.Ordinal); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }

    private static string NotMusic(List<string> names) =>
        (names.Count == 1 ? $"{names[0]} is not a music file" : $"{string.Join(", ", names)} are not music files")
        + $": drop a {AudioKinds.ReadFormats} file.";

    private void Say(string text, bool error)
    {
        lock (m_lock) m_message = (text, error, Environment.TickCount64);
    }

    private sealed class Progress(DropImporter owner) : IProgress<double>
    {
        public void Report(double value) => Volatile.Write(ref owner.m_progress, Math.Clamp(value, 0, 1));
    }

    /// <summary>The card over the game, in screen pixels: progress while importing, else the last message.</summary>
    public UiDrawList? Overlay(Vector2 screen)
    {
        var importing = Importing;
        var message = importing == null ? Message : null;
        if (importing == null && message == null) return null;
        var list = new UiDrawList();
        var font = Math.Clamp(screen.Y / 36, 14, 40);
        var width = Math.Min(screen.X - 2 * font, 34 * font);
        if (importing is { } job)
        {
            var height = font * 5.2f;
            var at = new Vector2((screen.X - width) / 2, (screen.Y - height) / 2);
            list.Add(new UiRect(Vector2.Zero, screen, new Color(0, 0, 0, 0.45f)));
            list.Add(new UiRect(at, new Vector2(width, height), new Color(0.1f, 0.11f, 0.18f, 0.96f)));
            list.Add(new UiText($"Importing {job.name}", at + new Vector2(font, font * 0.6f), new Vector2(width - 2 * font, font * 1.5f), font, Color.white, TextAnchor.MiddleCenter));
            var bar = new Vector2(width - 2 * font, font * 0.8f);
            var barAt = at + new Vector2(font, font * 2.5f);
            list.Add(new UiRect(barAt, bar, new Color(1, 1, 1, 0.15f)));
            list.Add(new UiRect(barAt, new Vector2(bar.X * (float)job.progress, bar.Y), new Color(0.95f, 0.55f, 0.2f)));
            list.Add(new UiText($"{job.progress * 100:0}%  analysing the beats", barAt + new Vector2(0, font * 1.1f), new Vector2(bar.X, font * 1.2f), font * 0.75f, new Color(0.85f, 0.88f, 1f), TextAnchor.MiddleCenter));
        }
        else if (message is { } m)
        {
            var size = font * 0.8f;
            var text = Wrap(m.text, (int)((width - 2 * font) / (size * 0.55f)));
            var height = size * 1.3f * text.Split('\n').Length + font * 1.6f;
            var at = new Vector2((screen.X - width) / 2, screen.Y - height - font * 1.5f);
            list.Add(new UiRect(at, new Vector2(width, height), m.error ? new Color(0.45f, 0.1f, 0.12f, 0.94f) : new Color(0.1f, 0.3f, 0.18f, 0.94f)));
            list.Add(new UiText(text, at + new Vector2(font, font * 0.8f), new Vector2(width - 2 * font, height - font * 1.6f), size, Color.white, TextAnchor.MiddleCenter));
        }
        return list;
    }

    /// <summary>Breaks long lines at spaces so the card's text stays inside it.</summary>
    internal static string Wrap(string text, int columns)
    {
        columns = Math.Max(columns, 12);
        var output = new List<string>();
        foreach (var line in text.Split('\n'))
        {
            var current = "";
            foreach (var word in line.Split(' '))
            {
                if (current.Length > 0 && current.Length + 1 + word.Length > columns) { output.Add(current); current = word; }
                else current = current.Length == 0 ? word : current + " " + word;
            }
            output.Add(current);
        }
        return string.Join("\n", output);
    }

    /// <summary>Takes the window's drops for a launcher and draws its card over whatever else draws last.</summary>
    public static DropImporter Attach(GameLauncher launcher)
    {
        var importer = new DropImporter(() =>
        {
            var environment = launcher.Environment ?? throw new ImportException("the game has not started yet");
            return (environment.DataFolder, environment.AssetsFolder);
        });
        launcher.OnFilesDropped = (host, files) => importer.Drop(files, host.Services.TryGet<IAudioDecoder>(), host.Services.TryGet<SongLibrary>());
        launcher.DrawOver(host => importer.Overlay(new Vector2(host.Screen.width, host.Screen.height)));
        return importer;
    }
}
