using Canvasbeat.Game.Data;
using System.CommandLine;
using Canvasbeat.App.Play;

namespace Canvasbeat.App.Commands;

/// <summary>
/// `calibrate [--data-dir DIR] [--size WxH]`: the audio-offset calibration screen in the window; the offset it
/// saves is used at once. It is tapped along with heard clicks, so it has no headless form and takes none of play's other options.
/// </summary>
public static class CalibrateCommand
{
    public const string Synopsis = "canvasbeat calibrate [--data-dir DIR] [--size WxH]   tap with a click track to set the audio offset";

    public static Command Create()
    {
        var dataDir = CommandOptions.DataDir();
        var size = CommandOptions.Size();
        // Ends the screen after N frames: how a test sees it open without a player to close it.
        var frames = CommandOptions.Count("--frames", "N", "Quit after N frames.");
        frames.Hidden = true;
        var command = new Command("calibrate", "Tap along with a click track to measure and save the audio offset.") { dataDir, size, frames };
        command.SetAction(r => Run(new PlayOptions
        {
            DataDir = r.GetValue(dataDir),
            Width = r.GetValue(size)?.Width ?? 540,
            Height = r.GetValue(size)?.Height ?? 960,
            SizeGiven = r.GetValue(size) != null,
            Frames = r.GetValue(frames),
        }));
        return command;
    }

    public static int Run(PlayOptions options)
    {
        var launcher = new GameLauncher(options, new LaunchOptions { Start = FirstScreen.Calibration }) { CanRunHeadless = false };
        return launcher.Run();
    }
}
