using Canvasbeat.App.Commands;

return CommandLine.Run(args);
