using Canvasbeat.App.Play;
using Canvasbeat.Game.Sdk;

namespace Canvasbeat.App.Commands;

/// <summary>Plays the game in a window, or headless on the stepped clock.</summary>
public static class PlayCommand
{
    public static int Run(string[] args)
    {
        var options = PlayOptions.Parse(args);
        AdMediationAgent.CommandLineMode = options.Ads;
        var launcher = new GameLauncher(options);
        // CANVASBEAT_SCENE=game shows the game scene on its own, =placeholder the renderer's test scene.
        if (Environment.GetEnvironmentVariable("CANVASBEAT_SCENE") is { Length: > 0 })
        {
            GameShowcase.Apply(launcher);
            AdPreview.Apply(launcher);
        }
        else ShellLaunch.Apply(launcher);
        return launcher.Run();
    }
}
