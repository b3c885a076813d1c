namespace Canvasbeat.App.Commands;

public static class ImportCommand
{
    public static int Run(string[] args) => CommandLine.Fail("import: not available yet");
}
