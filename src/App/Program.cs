using Canvasbeat.App;
using Canvasbeat.App.Commands;

WindowsConsole.JoinParentConsole();

// Songs are analysed with the decoder that plays them, where the window library has one.
Canvasbeat.Audio.AudioDecoder.Native = Canvasbeat.Desktop.Audio.RaylibAudioDecoder.TryCreate();
return CommandLine.Run(args);
