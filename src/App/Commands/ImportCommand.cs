using System.Globalization;
using Canvasbeat.Analysis;
using Canvasbeat.Audio;
using Canvasbeat.Analysis.Import;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Storage;

namespace Canvasbeat.App.Commands;

/// <summary>`import AUDIO [PICTURE] [--name NAME] [--level N] [--ads] [--data-dir DIR]`, or `import AUDIO|FOLDER... [--level N] [--ads]`;
/// without a picture one is painted from the song.</summary>
public static class ImportCommand
{
    /// <summary>An empty --data-dir would quietly mean the home folder's; it is refused instead.</summary>
    internal static string DataDirValue(string[] args, ref int i)
    {
        var value = AnalyzeCommand.Value(args, ref i);
        return string.IsNullOrWhiteSpace(value) ? throw new UsageException("--data-dir needs a folder, not an empty name", showUsage: false) : value;
    }

    public static int Run(string[] args)
    {
        var positional = new List<string>();
        string? name = null, dataDir = null;
        int? level = null;
        var ads = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--name": name = AnalyzeCommand.Value(args, ref i); break;
                case "--level":
                    var text = AnalyzeCommand.Value(args, ref i);
                    level = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
                        ? n : throw new UsageException($"--level needs a whole number, not '{text}'", showUsage: false);
                    break;
                case "--ads": ads = true; break;
                case "--data-dir": dataDir = DataDirValue(args, ref i); break;
                default:
                    if (args[i].StartsWith('-')) throw new UsageException($"import: unexpected argument '{args[i]}'");
                    positional.Add(args[i]);
                    break;
            }
        }
        // One audio file alone, several, or a folder of them import side by side, each with a picture painted
        // from its music; of two names the second is the first one's picture unless it is audio itself.
        if (positional.Count != 2 || ImportList.IsAudio(positional[1]))
            return ImportList.Run(positional, name, level, ads, dataDir);
        CommandFiles.Input("import", "audio file", positional[0], CommandFiles.MaxAudioBytes);
        CommandFiles.Input("import", "picture", positional[1], CommandFiles.MaxPictureBytes);
        try
        {
            var request = new ImportRequest(positional[0], positional[1], name, level, ads, DataFolder.Resolve(dataDir), AssetsFolder.Find(),
                HostServices.NativeDecoder());
            ImportedSong imported;
            using (var bar = new ConsoleProgressBar("analyzing"))
                imported = SongImporter.Import(request, bar);
            ImportList.Report(imported, ads);
            return 0;
        }
        catch (Exception e) when (e is ImportException or AudioFormatException) { return CommandLine.Fail($"import: {e.Message}"); }
    }
}
