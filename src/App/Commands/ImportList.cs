using Canvasbeat.Analysis;
using Canvasbeat.Audio;
using Canvasbeat.Analysis.Import;
using Canvasbeat.Files;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Storage;

namespace Canvasbeat.App.Commands;

/// <summary>
/// `import AUDIO|FOLDER...`: every audio file named, and every audio file in a folder named, becomes a song,
/// several at a time. Without a picture of its own each gets one painted from its analysis.
/// One song that fails costs only itself; the exit code says whether any did.
/// </summary>
public static class ImportList
{
    /// <summary>Whether a second name is one more song rather than the picture of the first.</summary>
    public static bool IsAudio(string path) => Sniff(path) != null;

    public static int Run(List<string> paths, string? name, int? level, bool ads, string? dataDir)
    {
        if (paths.Count == 0) throw new UsageException("import: name the audio file and the picture, or several audio files or a folder");
        if (paths.Any(p => p.Length == 0)) throw new UsageException("import: the audio file has an empty name", showUsage: false);
        var files = new List<string>();
        var failed = 0;
        // Music in a folder that is of a format not read is named once, after the rest are in.
        var unread = new List<string>();
        foreach (var path in paths)
        {
            if (Directory.Exists(path))
            {
                var inFolder = Directory.GetFiles(path).Order(StringComparer.Ordinal).ToList();
                var audio = inFolder.Where(f => Sniff(f) != null).ToList();
                unread.AddRange(inFolder.Where(f => Sniff(f) == null && UnreadMusic(f) != null));
                if (audio.Count == 0 && unread.Count == 0) { Console.Error.WriteLine($"import: {path}: holds no audio files"); failed++; }
                files.AddRange(audio);
            }
            else if (Sniff(path) != null) files.Add(path);
            else if (FileNames.IsUnreadable(path)) { Console.Error.WriteLine($"import: {FileNames.ShownPath(path)}: it {RegularFile.UnreadableName}"); failed++; }
            else if (!File.Exists(path)) { Console.Error.WriteLine($"import: {path}: no such file or folder"); failed++; }
            else if (UnreadMusic(path) is { } format)
            {
                Console.Error.WriteLine($"import: {path}: {format} audio is not read; the formats read are {AudioKinds.ReadFormats}");
                failed++;
            }
            else { Console.Error.WriteLine($"import: {path}: not an audio file ({AudioKinds.ReadFormats})"); failed++; }
        }
        if (name != null && (files.Count > 1 || paths.Any(Directory.Exists)))
            throw new UsageException("import: --name names one song; several files take their own names", showUsage: false);
        var (data, assets) = AppFolders.Find(dataDir);
        var console = new object();
        // Each song's analysis already spreads over the cores; a few at once keep them busy while others read files.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 4, 1, 4) };
        var decoder = HostServices.NativeDecoder();
        Parallel.ForEach(files, options, file =>
        {
            try
            {
                var request = new ImportRequest(file, "", name, level, ads, data, assets, decoder);
                ImportedSong imported;
                // One song alone shows its progress; several at once would tangle their bars.
                if (files.Count == 1)
                    using (var bar = new ConsoleProgressBar("analyzing")) imported = SongImporter.Import(request, bar);
                else imported = SongImporter.Import(request);
                lock (console) Report(imported, ads);
            }
            catch (Exception e) when (e is ImportException or AudioFormatException or IOException or UnauthorizedAccessException)
            {
                lock (console) Console.Error.WriteLine($"import: {e.Message}");
                Interlocked.Increment(ref failed);
            }
        });
        if (unread.Count > 0)
        {
            Console.Error.WriteLine($"import: {unread.Count} file(s) not imported, of formats that are not read (the formats read are {AudioKinds.ReadFormats}):");
            foreach (var file in unread) Console.Error.WriteLine($"import:   {file} ({UnreadMusic(file)})");
            failed += unread.Count;
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>The music format a file is of when it is one that is not read (AAC, WMA, AIFF, ...), by its first bytes or its name.</summary>
    static string? UnreadMusic(string path)
    {
        try
        {
            using var file = Canvasbeat.Files.RegularFile.OpenRead(path, CommandFiles.MaxAudioBytes, path);
            var head = new byte[64];
            var n = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            if (AudioKinds.Unsupported(head.AsSpan(0, n)) is { } format) return format;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Canvasbeat.Content.ContentException) { return null; }
        return UnreadExtensions.TryGetValue(Path.GetExtension(path).ToLowerInvariant(), out var named) ? named : null;
    }

    static readonly Dictionary<string, string> UnreadExtensions = new()
    {
        [".m4a"] = "MP4 / M4A (AAC)",
        [".aac"] = "AAC",
        [".mp4"] = "MP4 / M4A (AAC)",
        [".alac"] = "ALAC",
        [".wma"] = "WMA",
        [".aiff"] = "AIFF",
        [".aif"] = "AIFF",
        [".ape"] = "Monkey's Audio",
        [".wv"] = "WavPack",
        [".mid"] = "MIDI",
        [".midi"] = "MIDI",
        [".dsf"] = "DSD",
        [".mka"] = "Matroska audio",
        [".ac3"] = "AC-3",
    };

    internal static void Report(ImportedSong imported, bool ads)
    {
        var song = imported.Song;
        var by = song.Artist == null ? "" : $" by {song.Artist}";
        Console.WriteLine($"imported \"{song.Title}\"{by} as song {song.Id}, level {song.Level}{(ads ? ", unlocked by a video" : "")}: "
            + $"{imported.Tracks.Onsets.Count} onsets in {song.Length:0.0} s, in {imported.Folder}");
    }

    static AudioKind? Sniff(string path)
    {
        try
        {
            // Only a regular file is looked into (opening a FIFO would wait for a writer); a missing one is no audio.
            using var file = Canvasbeat.Files.RegularFile.OpenRead(path, CommandFiles.MaxAudioBytes, path);
            var head = new byte[64];
            var n = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            return AudioKinds.Sniff(head.AsSpan(0, n));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Canvasbeat.Content.ContentException) { return null; }
    }
}
