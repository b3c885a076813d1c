namespace Canvasbeat.App.Commands;

public static class SongsCommand
{
    public static int Run(string[] args) => CommandLine.Fail("songs: not available yet");
}
