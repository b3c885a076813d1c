using System.CommandLine;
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
    public const string Synopsis = """
        canvasbeat import AUDIO [PICTURE] [--name NAME] [--level N] [--ads] [--data-dir DIR]
        canvasbeat import AUDIO|FOLDER... [--level N] [--ads] [--data-dir DIR]   a picture is painted for each
        """;

    public static Command Create()
    {
        var paths = new Argument<string[]>("AUDIO")
        {
            Arity = ArgumentArity.ZeroOrMore,
            Description = "An audio file and its picture, or audio files and folders of them (each gets a picture painted from its music).",
        };
        var name = new Option<string?>("--name") { HelpName = "NAME", Description = "The song's title (else the file's name); for one song only." };
        var level = new Option<int?>("--level")
        {
            HelpName = "N",
            Description = "The level that unlocks it (else the next after the catalogue's highest).",
            CustomParser = r =>
            {
                var text = r.Tokens[0].Value;
                if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
                r.AddError($"--level needs a whole number, not '{text}'");
                return null;
            },
        };
        var ads = new Option<bool>("--ads") { Description = "The song is unlocked by watching a video." };
        var dataDir = CommandOptions.DataDir();
        var command = new Command("import", "Add songs to the data folder: each is analysed, and gets a picture.") { paths, name, level, ads, dataDir };
        command.SetAction(r => Run([.. r.GetValue(paths) ?? []], r.GetValue(name), r.GetValue(level), r.GetValue(ads), r.GetValue(dataDir)));
        return command;
    }

    public static int Run(List<string> positional, string? name, int? level, bool ads, string? dataDir)
    {
        // One audio file alone, several, or folders of them import side by side, each with a picture painted
        // from its music; of two names the second is the first one's picture unless either is a folder or the
        // second is audio itself.
        if (positional.Count != 2 || positional.Any(Directory.Exists) || ImportList.IsAudio(positional[1]))
            return ImportList.Run(positional, name, level, ads, dataDir);
        CommandFiles.Input("import", "audio file", positional[0], CommandFiles.MaxAudioBytes);
        CommandFiles.Input("import", "picture", positional[1], CommandFiles.MaxPictureBytes);
        try
        {
            var folders = AppFolders.Find(dataDir);
            var request = new ImportRequest(positional[0], positional[1], name, level, ads, folders.Data, folders.Assets,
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
