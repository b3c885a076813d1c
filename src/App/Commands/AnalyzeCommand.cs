namespace Canvasbeat.App.Commands;

public static class AnalyzeCommand
{
    public static int Run(string[] args) => CommandLine.Fail("analyze: not available yet");
}
