namespace Canvasbeat.App.Commands;

/// <summary>Picks the command from the first argument; `play` is the default.</summary>
public static class CommandLine
{
    public const string Usage = """
        canvasbeat [play] [--song TITLE] [--data-dir DIR] [--size WxH] [--frames N] [--screenshot FILE] [--platform CODE]
                         [--ads fill|none|fail] [--autoplay [--songs N]] [--headless] [--debug]
                         keys: Esc pause/back, Space hold to play, Left/Right (A/D) swing, F11 full screen;
                         --debug makes A, D, R (paint, clear) and L (strike) the canvas's test keys
        canvasbeat simulate [SONG] [--autoplay] [--miss-at K[,K...]] [--idle] [--json] [--data-dir DIR]
        canvasbeat calibrate [--data-dir DIR] [--size WxH]   tap with a click track to set the audio offset
        canvasbeat analyze AUDIO [-o TRACKS.json] [--plot FILE.png]
        canvasbeat import AUDIO [PICTURE] [--name NAME] [--level N] [--ads] [--data-dir DIR]
        canvasbeat import AUDIO|FOLDER... [--level N] [--ads] [--data-dir DIR]   a picture is painted for each
        canvasbeat songs [--data-dir DIR]
        canvasbeat --help
        """ + "\n" + DataFolder.Where;

    public static int Run(string[] args)
    {
        if (args.Length > 0 && (args[0] is "--help" or "-h" or "help"))
        {
            Console.WriteLine(Usage);
            return 0;
        }
        var command = args.Length > 0 && !args[0].StartsWith('-') ? args[0] : "play";
        var rest = command == "play" && (args.Length == 0 || args[0].StartsWith('-')) ? args : args[1..];
        try
        {
            return command switch
            {
                "play" => PlayCommand.Run(rest),
                "simulate" => SimulateCommand.Run(rest),
                "calibrate" => CalibrateCommand.Run(rest),
                "analyze" => AnalyzeCommand.Run(rest),
                "import" => ImportCommand.Run(rest),
                "songs" => SongsCommand.Run(rest),
                _ => Fail($"Unknown command '{command}'.\n{Usage}"),
            };
        }
        catch (UsageException e)
        {
            // A bad value is said in one line; an unknown or missing argument also gets the usage.
            return Fail(e.ShowUsage ? $"{e.Message}\n{Usage}" : e.Message);
        }
        catch (Canvasbeat.Engine.Storage.DataFolderException e)
        {
            return Fail($"{command}: {e.Message}");
        }
    }

    public static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }
}

public sealed class UsageException(string message, bool showUsage = true) : Exception(message)
{
    public bool ShowUsage { get; } = showUsage;
}
