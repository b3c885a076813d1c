using Canvasbeat.App.Play;
using Canvasbeat.Game.Scenes;
using Quorvel.Framework;

namespace Canvasbeat.App.Commands;

/// <summary>`calibrate [play options]`: the audio-offset calibration screen in the window; the offset it saves is used at once.</summary>
public static class CalibrateCommand
{
    public static int Run(string[] args)
    {
        var launcher = new GameLauncher(PlayOptions.Parse(args))
        {
            RegisterScenes = (_, host) =>
            {
                CalibrationScene.Register(host.Scenes.Registry, ms => host.Audio.OutputLatency = AudioOffsetSetting.Seconds(ms));
                return CalibrationScene.Name;
            },
        };
        return launcher.Run();
    }
}
