namespace Canvasbeat.App.Commands;

public static class PlayCommand
{
    public static int Run(string[] args) => 0;
}
