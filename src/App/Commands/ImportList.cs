using Canvasbeat.Analysis;
using Canvasbeat.Audio;
using Canvasbeat.Analysis.Import;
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
        foreach (var path in paths)
        {
            if (Directory.Exists(path))
            {
                var audio = Directory.GetFiles(path).Order(StringComparer.Ordinal).Where(f => Sniff(f) != null).ToList();
                if (audio.Count == 0) { Console.Error.WriteLine($"import: {path}: holds no audio files"); failed++; }
                files.AddRange(audio);
            }
            else if (Sniff(path) != null) files.Add(path);
            else if (!File.Exists(path)) { Console.Error.WriteLine($"import: {path}: no such file or folder"); failed++; }
            else { Console.Error.WriteLine($"import: {path}: not an audio file (WAV, OGG, MP3, FLAC or QOA)"); failed++; }
        }
        if (name != null && (files.Count > 1 || paths.Any(Directory.Exists)))
            throw new UsageException("import: --name names one song; several files take their own names", showUsage: false);
        string data;
        try { data = DataFolder.Resolve(dataDir); }
        catch (DataFolderException e) { return CommandLine.Fail($"import: {e.Message}"); }
        var assets = AssetsFolder.Find();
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
        return failed == 0 ? 0 : 1;
    }

    internal static void Report(ImportedSong imported, bool ads)
    {
        var song = imported.Song;
        Console.WriteLine($"imported \"{song.Title}\" as song {song.Id}, level {song.Level}{(ads ? ", unlocked by a video" : "")}: "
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
