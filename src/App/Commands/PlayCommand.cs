/*
 * Turns the parsed `play` options into a GameLauncher and returns what its Run gives as the
 * command's exit code. One PlayOptionSet both declares the options on the command and reads them
 * back from the parse result, so Create keeps the same instance for the action.
 */
using System.CommandLine;
using Canvasbeat.App.Play;

namespace Canvasbeat.App.Commands;

/// <summary>Plays the game in a window, or headless on the stepped clock.</summary>
public static class PlayCommand
{
    public const string Synopsis = """
        canvasbeat [play] [--song TITLE] [--data-dir DIR] [--size WxH] [--frames N] [--screenshot FILE] [--platform CODE]
                          [--ads fill|none|fail] [--autoplay [--songs N]] [--headless] [--debug]
                          [--timing-log FILE]
                          keys: Esc pause/back, Space hold to play, Left/Right (A/D) swing, F11 full screen;
                          --debug makes A, D, R (paint, clear) and L (strike) the canvas's test keys
        """;

    public static Command Create()
    {
        var options = new PlayOptionSet();
        var command = new Command("play", "Play the game (the default command): the home screen, or a song at once with --song.");
        options.AddTo(command);
        command.SetAction(result => Run(options.Read(result)));
        return command;
    }

    public static int Run(PlayOptions options)
    {
        // Start keeps its default, Home; on that path GameComposition adds a director when Song or
        // Autoplay is set, and Runs counts only together with Autoplay.
        var launcher = new GameLauncher(options, new LaunchOptions
        {
            Ads = options.Ads,
            DebugKeys = options.Debug,
            Song = options.Song,
            Autoplay = options.Autoplay,
            Runs = options.Songs,
            Decoder = HostServices.NativeDecoder(),
        });
        // Both attach to the launcher before Run, because Run's return value ends the command.
        Import.DropImporter.Attach(launcher);
        Library.LibraryWatcher.Attach(launcher, options.Autoplay);
        return launcher.Run();
    }
}
