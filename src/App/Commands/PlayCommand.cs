using Canvasbeat.App.Play;

namespace Canvasbeat.App.Commands;

/// <summary>Plays the game in a window, or headless on the stepped clock.</summary>
public static class PlayCommand
{
    public static int Run(string[] args)
    {
        var options = PlayOptions.Parse(args);
        var launcher = new GameLauncher(options);
        ShellLaunch.Apply(launcher);
        Import.DropImporter.Attach(launcher);
        return launcher.Run();
    }
}
